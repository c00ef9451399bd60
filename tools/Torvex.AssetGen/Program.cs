/*
 * Parses the arguments in full before any file is written, so a bad one ends the run with exit
 * code 2 and no output. Then one of two generators runs and returns the paths it wrote, which are
 * listed with their sizes.
 */
using System.Diagnostics;
using Torvex.AssetGen;

// Regenerates the game's sounds and pictures:
//   dotnet run --project tools/Torvex.AssetGen -- [--out src/Torvex.Game/content] [--only audio|pictures]
//   dotnet run --project tools/Torvex.AssetGen -- --icons DIR    the app icon in the desktops' sizes
string output = Path.Combine("src", "Torvex.Game", "content");
string? icons = null;
AssetKinds kinds = AssetKinds.All;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        // The guard needs a value after the option; a trailing "--out" falls through to the
        // default case and is reported as unknown. The ++i consumes the value, so the loop doesn't
        // read it as an option.
        case "--out" when i + 1 < args.Length:
            output = args[++i];
            break;
        case "--icons" when i + 1 < args.Length:
            icons = args[++i];
            break;
        case "--only" when i + 1 < args.Length:
            string only = args[++i];
            kinds = only switch
            {
                "audio" => AssetKinds.Audio,
                "pictures" => AssetKinds.Pictures,
                _ => 0,
            };
            if (kinds == 0)
            {
                Console.Error.WriteLine($"--only takes audio or pictures, not '{only}'");
                return 2;
            }
            break;
        case "--help" or "-h":
            Console.WriteLine("usage: Torvex.AssetGen [--out DIR] [--only audio|pictures] | --icons DIR");
            return 0;
        default:
            Console.Error.WriteLine($"unknown argument '{args[i]}' (try --help)");
            return 2;
    }
}

var clock = Stopwatch.StartNew();
// A folder given with --icons takes precedence: output and kinds are then ignored.
IReadOnlyList<string> files = icons != null ? Torvex.AssetGen.Pictures.IconSet.Write(icons) : AssetGenerator.Run(output, kinds);
foreach (string file in files)
{
    Console.WriteLine($"{file}  {new FileInfo(file).Length} bytes");
}
Console.WriteLine($"{files.Count} files in {clock.Elapsed.TotalSeconds:0.0} s");
return 0;
