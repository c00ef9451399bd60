using System.Text.Json.Serialization;

namespace Torvex.Server;

/// <summary>The keys file's shape, read by code made at build time, so a trimmed build of the game that carries the server reads it too.</summary>
[JsonSerializable(typeof(Dictionary<string, string>))]
internal sealed partial class KeysFileJson : JsonSerializerContext;
