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
    /// The start placement of a level, under the name the game reads it by: a level of the worlds
    /// has one ("level3-5_start.xml"), a challenge several to draw from, numbered from 0
    /// ("level7-1_start_2.xml", <paramref name="startIndex"/>), and the online level, which has no
    /// name of its own, goes by its number ("level42_start.xml").
    /// </summary>
    public static string StartFile(string levelName, int levelNum, int startIndex = 0)
    {
        var n = levelNum.ToString(CultureInfo.InvariantCulture);
        if (levelName == "ONLINE") return "level" + n + "_start.xml";
        if (levelNum > 50) return "level" + levelName + "_start_" + startIndex.ToString(CultureInfo.InvariantCulture) + ".xml";
        return "level" + levelName + "_start.xml";
    }

    /// <summary>The accepted placements of a level.</summary>
    public static string SolutionsFile(string levelName) => "level" + levelName + "_solutions.xml";

    /// <summary>The move script of a tutorial case.</summary>
    public static string CaseMoveFile(string name) => "case" + name + "_move.xml";
}
