namespace Torvex.AssetGen.Audio;

/// <summary>
/// A small stereo room: eight damped feedback combs in parallel and four all-passes in
/// series per side, the right side tuned a little longer so the tail spreads. Linear and
/// time-invariant on purpose: the loop clips fold their tail back onto their start, which is
/// exact only for a linear chain.
/// </summary>
internal sealed class Reverb
{
    private static readonly int[] CombTuning = [1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617];
    private static readonly int[] AllPassTuning = [556, 441, 341, 225];
    private const int StereoSpread = 23;

    private readonly Comb[] _combsL, _combsR;
    private readonly AllPass[] _allPassL, _allPassR;
    private readonly double[] _preDelay;
    private int _preIndex;
    private Biquad _toneL, _toneR, _lowCutL, _lowCutR;

    /// <param name="size">0–1: longer tail towards 1 (feedback 0.70–0.98).</param>
    /// <param name="damping">0–1: how fast the highs die in the tail.</param>
    /// <param name="preDelaySeconds">gap between the dry sound and the room.</param>
    /// <param name="roomScale">stretches the comb lengths: below 1 a smaller, denser room.</param>
    public Reverb(double size, double damping, double preDelaySeconds = 0.018, double roomScale = 1.0)
    {
        double feedback = 0.70 + 0.28 * size;
        _combsL = CombTuning.Select(t => new Comb(Scale(t, roomScale), feedback, damping)).ToArray();
        _combsR = CombTuning.Select(t => new Comb(Scale(t + StereoSpread, roomScale), feedback, damping)).ToArray();
        _allPassL = AllPassTuning.Select(t => new AllPass(Scale(t, roomScale))).ToArray();
        _allPassR = AllPassTuning.Select(t => new AllPass(Scale(t + StereoSpread, roomScale))).ToArray();
        _preDelay = new double[Math.Max(1, Dsp.Samples(preDelaySeconds))];
        // The room should not muddy the bass or hiss: band-limit what comes back.
        _toneL = Biquad.LowPass(7000);
        _toneR = Biquad.LowPass(7000);
        _lowCutL = Biquad.HighPass(180);
        _lowCutR = Biquad.HighPass(180);
    }

    private static int Scale(int tuning, double roomScale) => Math.Max(8, (int)Math.Round(tuning * roomScale));

    /// <summary>Runs a mono send through the room and returns the wet stereo signal.</summary>
    public (double[] Left, double[] Right) Process(double[] send)
    {
        var left = new double[send.Length];
        var right = new double[send.Length];
        for (int i = 0; i < send.Length; i++)
        {
            double delayed = _preDelay[_preIndex];
            _preDelay[_preIndex] = send[i];
            _preIndex = (_preIndex + 1) % _preDelay.Length;

            double input = delayed * 0.015;
            double l = 0, r = 0;
            for (int c = 0; c < _combsL.Length; c++)
            {
                l += _combsL[c].Process(input);
                r += _combsR[c].Process(input);
            }
            for (int a = 0; a < _allPassL.Length; a++)
            {
                l = _allPassL[a].Process(l);
                r = _allPassR[a].Process(r);
            }
            left[i] = _lowCutL.Process(_toneL.Process(l));
            right[i] = _lowCutR.Process(_toneR.Process(r));
        }
        return (left, right);
    }

    private sealed class Comb(int length, double feedback, double damping)
    {
        private readonly double[] _buffer = new double[length];
        private int _index;
        private double _store;

        public double Process(double input)
        {
            double output = _buffer[_index];
            _store = output * (1 - damping) + _store * damping;
            _buffer[_index] = input + _store * feedback;
            _index = (_index + 1) % _buffer.Length;
            return output;
        }
    }

    private sealed class AllPass(int length)
    {
        private readonly double[] _buffer = new double[length];
        private int _index;

        public double Process(double input)
        {
            double buffered = _buffer[_index];
            _buffer[_index] = input + buffered * 0.5;
            _index = (_index + 1) % _buffer.Length;
            return buffered - input;
        }
    }
}
