namespace Torvex.Tests.ColourBlind;

/// <summary>The kinds of colour vision the stickers are checked under.</summary>
public enum Vision
{
    Normal,
    Protanopia,
    Deuteranopia,
    Tritanopia,
}

/// <summary>
/// Simulated colour vision and colour distance, written out here so the checks lean on nothing but
/// published numbers: the dichromacy matrices of Machado, Oliveira and Fernandes (2009, severity 1.0),
/// applied to linear RGB; sRGB (D65) to CIELAB; and the CIEDE2000 difference of Sharma, Wu and
/// Dalal (2005). Shared with the window tests, which run it over a screenshot.
/// </summary>
public static class ColourVision
{
    static readonly double[,] Protan =
    {
        { 0.152286, 1.052583, -0.204868 }, { 0.114503, 0.786281, 0.099216 }, { -0.003882, -0.048116, 1.051998 },
    };
    static readonly double[,] Deutan =
    {
        { 0.367322, 0.860646, -0.227968 }, { 0.280085, 0.672501, 0.047413 }, { -0.011820, 0.042940, 0.968881 },
    };
    static readonly double[,] Tritan =
    {
        { 1.255528, -0.076749, -0.178779 }, { -0.078411, 0.930809, 0.147602 }, { 0.004733, 0.691367, 0.303900 },
    };

    public static readonly Vision[] Dichromacies = { Vision.Protanopia, Vision.Deuteranopia, Vision.Tritanopia };

    /// <summary>An sRGB colour (channels 0–1) as a viewer with <paramref name="vision"/> sees it, in sRGB.</summary>
    public static (double r, double g, double b) Simulate(Vision vision, (double r, double g, double b) srgb)
    {
        var m = vision switch
        {
            Vision.Protanopia => Protan,
            Vision.Deuteranopia => Deutan,
            Vision.Tritanopia => Tritan,
            _ => null,
        };
        if (m == null) return srgb;
        double[] l = { Linear(srgb.r), Linear(srgb.g), Linear(srgb.b) };
        double Row(int i) => Encode(Math.Clamp(m[i, 0] * l[0] + m[i, 1] * l[1] + m[i, 2] * l[2], 0, 1));
        return (Row(0), Row(1), Row(2));
    }

    public static (double L, double a, double b) Lab((double r, double g, double b) srgb)
    {
        double r = Linear(srgb.r), g = Linear(srgb.g), bl = Linear(srgb.b);
        double x = (0.4124564 * r + 0.3575761 * g + 0.1804375 * bl) / 0.95047;
        double y = 0.2126729 * r + 0.7151522 * g + 0.0721750 * bl;
        double z = (0.0193339 * r + 0.1191920 * g + 0.9503041 * bl) / 1.08883;
        static double F(double t) => t > 216.0 / 24389 ? Math.Cbrt(t) : (24389.0 / 27 * t + 16) / 116;
        return (116 * F(y) - 16, 500 * (F(x) - F(y)), 200 * (F(y) - F(z)));
    }

    /// <summary>The CIEDE2000 colour difference (kL = kC = kH = 1).</summary>
    public static double DeltaE2000((double L, double a, double b) c1, (double L, double a, double b) c2)
    {
        static double Rad(double deg) => deg * Math.PI / 180;
        static double Deg(double rad) => rad * 180 / Math.PI;
        double C1 = Math.Sqrt(c1.a * c1.a + c1.b * c1.b), C2 = Math.Sqrt(c2.a * c2.a + c2.b * c2.b);
        double Cm7 = Math.Pow((C1 + C2) / 2, 7);
        double G = 0.5 * (1 - Math.Sqrt(Cm7 / (Cm7 + Math.Pow(25, 7))));
        double a1 = (1 + G) * c1.a, a2 = (1 + G) * c2.a;
        double C1p = Math.Sqrt(a1 * a1 + c1.b * c1.b), C2p = Math.Sqrt(a2 * a2 + c2.b * c2.b);
        double Hue(double b, double a) => a == 0 && b == 0 ? 0 : (Deg(Math.Atan2(b, a)) + 360) % 360;
        double h1 = Hue(c1.b, a1), h2 = Hue(c2.b, a2);

        double dL = c2.L - c1.L, dC = C2p - C1p, dh = 0;
        if (C1p * C2p != 0)
        {
            dh = h2 - h1;
            if (dh > 180) dh -= 360;
            else if (dh < -180) dh += 360;
        }
        double dH = 2 * Math.Sqrt(C1p * C2p) * Math.Sin(Rad(dh / 2));

        double Lm = (c1.L + c2.L) / 2, Cmp = (C1p + C2p) / 2, hm = h1 + h2;
        if (C1p * C2p != 0)
        {
            if (Math.Abs(h1 - h2) <= 180) hm = (h1 + h2) / 2;
            else hm = h1 + h2 < 360 ? (h1 + h2 + 360) / 2 : (h1 + h2 - 360) / 2;
        }
        double T = 1 - 0.17 * Math.Cos(Rad(hm - 30)) + 0.24 * Math.Cos(Rad(2 * hm))
            + 0.32 * Math.Cos(Rad(3 * hm + 6)) - 0.20 * Math.Cos(Rad(4 * hm - 63));
        double dTheta = 30 * Math.Exp(-Math.Pow((hm - 275) / 25, 2));
        double Cmp7 = Math.Pow(Cmp, 7);
        double Rc = 2 * Math.Sqrt(Cmp7 / (Cmp7 + Math.Pow(25, 7)));
        double Sl = 1 + 0.015 * (Lm - 50) * (Lm - 50) / Math.Sqrt(20 + (Lm - 50) * (Lm - 50));
        double Sc = 1 + 0.045 * Cmp, Sh = 1 + 0.015 * Cmp * T;
        double Rt = -Math.Sin(Rad(2 * dTheta)) * Rc;
        return Math.Sqrt(Math.Pow(dL / Sl, 2) + Math.Pow(dC / Sc, 2) + Math.Pow(dH / Sh, 2) + Rt * (dC / Sc) * (dH / Sh));
    }

    /// <summary>The difference two sRGB colours show to a viewer with <paramref name="vision"/>.</summary>
    public static double Distance(Vision vision, (double r, double g, double b) x, (double r, double g, double b) y) =>
        DeltaE2000(Lab(Simulate(vision, x)), Lab(Simulate(vision, y)));

    /// <summary>The closest pair of a set of colours under <paramref name="vision"/>: their indexes and distance.</summary>
    public static (int i, int j, double distance) ClosestPair(Vision vision, IReadOnlyList<(double r, double g, double b)> colours)
    {
        var best = (i: -1, j: -1, distance: double.MaxValue);
        for (int i = 0; i < colours.Count; i++)
            for (int j = i + 1; j < colours.Count; j++)
            {
                double d = Distance(vision, colours[i], colours[j]);
                if (d < best.distance) best = (i, j, d);
            }
        return best;
    }

    static double Linear(double c) => c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);

    static double Encode(double c) => c <= 0.0031308 ? 12.92 * c : 1.055 * Math.Pow(c, 1 / 2.4) - 0.055;
}
