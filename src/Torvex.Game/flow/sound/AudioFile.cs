using Torvex.Engine;

namespace Torvex.Game.Flow;

/// <summary>One entry of a clip table: the name it is played by, the clip and a start delay.</summary>
public sealed class AudioFile
{
    public string name = "";
    public AudioClip? file;
    public float delay;

    public AudioFile() { }
    public AudioFile(string name, AudioClip? file, float delay = 0) { this.name = name; this.file = file; this.delay = delay; }
}
