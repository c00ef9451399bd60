using System.Text.Json.Serialization;

namespace Torvex.Engine.Hosting;

/// <summary>
/// The one shape the engine's files are written in, a JSON object of strings, read and written by
/// code made at build time: nothing is looked up by reflection, so a trimmed, ahead-of-time
/// compiled game reads its settings and preferences as the plain build does.
/// </summary>
[JsonSourceGenerationOptions(WriteIndented = true)]
[JsonSerializable(typeof(Dictionary<string, string>))]
[JsonSerializable(typeof(IReadOnlyDictionary<string, string>))]
internal sealed partial class StringTableJson : JsonSerializerContext;
