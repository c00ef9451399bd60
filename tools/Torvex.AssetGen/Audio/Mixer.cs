namespace Torvex.AssetGen.Audio;

/// <summary>
/// A mixing desk: voices land on a stereo bus with a pan position and two sends, one to the
/// room (reverb) and one to the echo. The returns are summed in <see cref="Render"/>.
/// </summary>
internal sealed class Mixer(int length)
{
    private readonly double[] _left = new double[length];
    private readonly double[] _right = new double[length];
    private readonly double[] _reverbSend = new double[length];
    private readonly double[] _delaySend = new double[length];

    public int Length => length;

    /// <param name="pan">−1 hard left … +1 hard right, constant power with 0 dB in the centre.</param>
    public void Add(double[] voice, int at, double gain, double pan = 0, double reverb = 0, double delay = 0)
    {
        double angle = (Math.Clamp(pan, -1, 1) + 1) * Math.PI / 4;
        double gl = Math.Sqrt(2) * Math.Cos(angle) * gain;
        double gr = Math.Sqrt(2) * Math.Sin(angle) * gain;
        int end = Math.Min(length, at + voice.Length);
        for (int i = Math.Max(0, at); i < end; i++)
        {
            double v = voice[i - at];
            _left[i] += v * gl;
            _right[i] += v * gr;
            _reverbSend[i] += v * gain * reverb;
            _delaySend[i] += v * gain * delay;
        }
    }

    /// <summary>Dry bus plus the returns; the echo also feeds the room so repeats sit in the same space.</summary>
    public Signal Render(Reverb? reverb, double reverbReturn, PingPongDelay? delay = null, double delayReturn = 0)
    {
        var left = (double[])_left.Clone();
        var right = (double[])_right.Clone();
        var roomSend = (double[])_reverbSend.Clone();
        if (delay is not null)
        {
            (double[] dl, double[] dr) = delay.Process(_delaySend);
            for (int i = 0; i < length; i++)
            {
                left[i] += dl[i] * delayReturn;
                right[i] += dr[i] * delayReturn;
                roomSend[i] += (dl[i] + dr[i]) * 0.5 * delayReturn * 0.5;
            }
        }
        if (reverb is not null)
        {
            (double[] rl, double[] rr) = reverb.Process(roomSend);
            for (int i = 0; i < length; i++)
            {
                left[i] += rl[i] * reverbReturn;
                right[i] += rr[i] * reverbReturn;
            }
        }
        return new Signal(left, right);
    }

    /// <summary>The effects are mono: fold the stereo bus down after the room has been added.</summary>
    public Signal RenderMono(Reverb? reverb, double reverbReturn)
    {
        Signal stereo = Render(reverb, reverbReturn);
        var mono = new double[length];
        for (int i = 0; i < length; i++)
        {
            mono[i] = 0.5 * (stereo.Channels[0][i] + stereo.Channels[1][i]);
        }
        return new Signal(mono);
    }
}
