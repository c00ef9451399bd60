using Torvex.Server.Storage;

namespace Torvex.Server.Verification;

/// <summary>What a server needs to verify solves and show them again: the level files, the verifier and the kept replays.</summary>
public static class Setup
{
    /// <summary>The folder of the online level files the game ships beside the server.</summary>
    public static string ShippedFolder => Path.GetDirectoryName(TorvexServer.ShippedLevelList)!;

    public static void Add(IServiceCollection services, TorvexServerOptions options)
    {
        var folder = options.OnlineLevelFolder ?? ShippedFolder;
        var levels = OnlineLevels.Load(folder) ?? OnlineLevels.Load(ShippedFolder)
            ?? throw new FileNotFoundException("no online level list in " + folder + ": solves cannot be verified without the level files", Path.Combine(folder, OnlineLevels.ListFile));
        services.AddSingleton(levels);
        services.AddSingleton<SolveVerifier>();
        // Disposed with the application.
        services.AddSingleton(_ => ReplayStore.Open(options));
    }

    public static void Map(WebApplication app, IGameStore store, ChallengePeriods periods, TorvexServerOptions options) =>
        ReplayEndpoints.Map(app, store, periods, app.Services.GetRequiredService<ReplayStore>(), app.Services.GetRequiredService<OnlineLevels>(), options);
}
