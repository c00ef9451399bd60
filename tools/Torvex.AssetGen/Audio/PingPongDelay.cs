namespace Torvex.AssetGen.Audio;

/// <summary>
/// Tempo-locked echo that bounces left and right, each repeat a little darker. It gives the
/// melody space without more reverb wash.
/// </summary>
internal sealed class PingPongDelay(int delaySamples, double feedback)
{
    private readonly double[] _left = new double[delaySamples];
    private readonly double[] _right = new double[delaySamples];
    private int _index;
    private Biquad _darkL = Biquad.LowPass(3200);
    private Biquad _darkR = Biquad.LowPass(3200);

    public (double[] Left, double[] Right) Process(double[] send)
    {
        var outL = new double[send.Length];
        var outR = new double[send.Length];
        for (int i = 0; i < send.Length; i++)
        {
            double l = _left[_index];
            double r = _right[_index];
            _left[_index] = send[i] + feedback * _darkR.Process(r);
            _right[_index] = feedback * _darkL.Process(l);
            _index = (_index + 1) % _left.Length;
            outL[i] = l;
            outR[i] = r;
        }
        return (outL, outR);
    }
}
