namespace Torvex.AssetGen.Audio;

/// <summary>A rendered clip: one array per channel, all the same length, full scale at ±1.</summary>
internal sealed class Signal
{
    public Signal(params double[][] channels)
    {
        if (channels.Length is < 1 or > 2 || channels.Any(c => c.Length != channels[0].Length))
        {
            throw new ArgumentException("one or two channels of equal length", nameof(channels));
        }
        Channels = channels;
    }

    public double[][] Channels { get; }

    public int Length => Channels[0].Length;

    public static Signal Mono(int length) => new(new double[length]);

    public static Signal Stereo(int length) => new(new double[length], new double[length]);
}
