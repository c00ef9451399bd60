namespace Torvex.Tests.Shared;

/// <summary>
/// The one table of how a time reads, used through every screen that shows one and through the
/// server's page: the same milliseconds always read the same.
/// </summary>
public static class PlayTimeTable
{
    public static readonly (int Ms, string Text)[] Rows =
    {
        (0, "00:00.000"),
        (9, "00:00.009"),
        (45, "00:00.045"),
        (123, "00:00.123"),
        (450, "00:00.450"),
        // Milliseconds that start with a zero keep it: not 00:12.45, which is another time.
        (12_045, "00:12.045"),
        (11_050, "00:11.050"),
        (9_010, "00:09.010"),
        (61_000, "01:01.000"),
        (61_005, "01:01.005"),
        (62_500, "01:02.500"),
        (65_007, "01:05.007"),
        (83_005, "01:23.005"),
        (83_456, "01:23.456"),
        (180_050, "03:00.050"),
        (754_567, "12:34.567"),
        (899_999, "14:59.999"),
        (3_599_999, "59:59.999"),
        // Past the hour the minutes go on: the hour is not dropped.
        (3_662_040, "61:02.040"),
    };

    public static TheoryData<int, string> Data()
    {
        var d = new TheoryData<int, string>();
        foreach (var (ms, text) in Rows) d.Add(ms, text);
        return d;
    }
}
