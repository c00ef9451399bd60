using System.Globalization;

namespace Torvex.Game.Cubes;

/// <summary>Where the authoring tools write level and case files, and what they call them.</summary>
public static class XmlAssetFiles
{
    /// <summary>The folder under the application's data path.</summary>
    public const string Folder = "/XML_Assets/";

    /// <summary>The location to hand to <see cref="XMLOADER.CreateXML"/>: the data path and the folder.</summary>
    public static string Location(string dataPath) => dataPath + Folder;

    /// <summary>
    /// The start placement of a level. The online level has no name of its own, so its file is named
    /// by the level number: "level_" + number + "_ONLINE_start.xml".
    /// </summary>
    public static string StartFile(string levelName, int levelNum) =>
        "level" + (levelName == "ONLINE" ? "_" + levelNum.ToString(CultureInfo.InvariantCulture) + "_ONLINE" : levelName) + "_start.xml";

    /// <summary>The accepted placements of a level.</summary>
    public static string SolutionsFile(string levelName) => "level" + levelName + "_solutions.xml";

    /// <summary>The move script of a tutorial case.</summary>
    public static string CaseMoveFile(string name) => "case" + name + "_move.xml";
}
