using System.Text;

namespace Torvex.Game.Cubes;

/// <summary>
/// Turns the cube records into their XML text and back, and writes authoring files. Nothing here
/// catches: a text that is not well-formed or does not fit the record's mapping throws
/// <see cref="System.Xml.XmlException"/> and ends whatever asked for the record.
/// </summary>
public static class XMLOADER
{
    static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>The XML text of a record (CubeSit, CubeSol, LevelSol, CubeMove, CamMove or SolutionMoves).</summary>
    public static string SerializeObject(object pObject, Type type)
    {
        ArgumentNullException.ThrowIfNull(pObject);
        ArgumentNullException.ThrowIfNull(type);
        if (!type.IsInstanceOfType(pObject))
            throw new ArgumentException($"{pObject.GetType().Name} is not a {type.Name}", nameof(pObject));
        using var buffer = new MemoryStream();
        CubeXml.Write(buffer, Utf8, pObject, type);
        return UTF8ByteArrayToString(buffer.ToArray());
    }

    /// <summary>Reads one record of the given type from its XML text.</summary>
    public static object DeserializeObject(string pXmlizedString, Type type)
    {
        ArgumentNullException.ThrowIfNull(pXmlizedString);
        ArgumentNullException.ThrowIfNull(type);
        using var buffer = new MemoryStream(StringToUTF8ByteArray(pXmlizedString), writable: false);
        return CubeXml.Read(buffer, type);
    }

    /// <summary>
    /// Writes <paramref name="data"/> as the whole file at <paramref name="fileLocation"/> +
    /// <paramref name="fileName"/>. The file is replaced atomically: a failed write leaves the previous
    /// file as it was, never half of the new one.
    /// </summary>
    public static bool CreateXML(string fileLocation, string fileName, string data)
    {
        Platform.Services.Files.WriteTextAtomic(fileLocation + fileName, data);
        return true;
    }

    /// <summary>The text of the file at <paramref name="fileLocation"/> + <paramref name="fileName"/>.</summary>
    public static string LoadXML(string fileLocation, string fileName) =>
        Platform.Services.Files.ReadText(fileLocation + fileName);

    static byte[] StringToUTF8ByteArray(string pXmlString) => Utf8.GetBytes(pXmlString);

    static string UTF8ByteArrayToString(byte[] characters) => Utf8.GetString(characters);
}
