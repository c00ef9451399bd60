/*
 * Checks the authoring mode of level scenes, where a level is played by hand and its data saved.
 * Authoring builds a scene directly from shipped content; CubeDriver then turns the cube, and
 * button or key presses make the captures: Jump adds an accepted solution, Return writes the start
 * and Ctrl+S writes the solutions. Files land in the host's MemoryFileStore, where the tests look
 * for them, and one test plays a written start in a normal game. The last class checks how
 * AuthoringKeys tells a blank piece from a coloured one.
 */
using Torvex.Engine;
using Torvex.Engine.Hosting;
using Torvex.Engine.Services;
using Torvex.Game.Cubes;
using Torvex.Game.Flow;
using Torvex.Game.Progress;
using Torvex.Game.Scenes;
using Torvex.Game.Tests.Progress;
using Torvex.Notation;

namespace Torvex.Game.Tests.Play;

/// <summary>A level scene in authoring mode: played by hand, captured with three keys.</summary>
public class AuthoringTests
{
    /// <summary>
    /// The pruebas flag puts the scene in authoring mode, and two frames let it start before a test
    /// acts.
    /// </summary>
    static (HeadlessHost host, PlayCycleController lc) Authoring(int level)
    {
        var host = TestWorld.Start(TestWorld.ShippedContent());
        var lc = LevelScene.Build(host.Runtime, level, pruebas: true)!;
        host.Frames(2);
        return (host, lc);
    }

    [Fact]
    public void An_authoring_level_opened_on_its_own_reads_the_texts_itself()
    {
        var host = TestWorld.Start(TestWorld.ShippedContent());
        // The texts are static and another test may have loaded them; clearing them makes the
        // scene's own loading show.
        LanguageData._languageData = null;
        LevelScene.Build(host.Runtime, 3, pruebas: true);
        host.Frames(2);
        Assert.DoesNotContain(host.Log.Lines, l => l.Level == LogLevel.Error);
        // Get must return something other than the key itself, which shows that the text was
        // found.
        Assert.NotEqual("undo", LanguageData.Get("undo"));
    }

    [Fact]
    public void An_authoring_session_plays_at_once_and_captures_starts_and_solutions_without_duplicates()
    {
        var (host, lc) = Authoring(20);
        Assert.False(lc.paused);
        Assert.False(lc.hudController!.isVisible);
        var accepted = lc.levelSol!.cubeSol!.Length;

        CubeDriver.Play(host, lc, "R U");
        host.HoldButton("Jump");
        host.Frames(1);
        host.ReleaseButton("Jump");
        host.Frames(40);
        Assert.Equal(accepted + 1, lc.levelSol.cubeSol!.Length);
        // The cube has not been turned since the first capture, so this second Jump offers the
        // same placement: the count stays one above the starting number and the log says the
        // solution exists.
        host.HoldButton("Jump");
        host.Frames(1);
        host.ReleaseButton("Jump");
        host.Frames(1);
        Assert.Equal(accepted + 1, lc.levelSol.cubeSol!.Length);
        Assert.True(host.Log.Contains("##### Esa solucion ya existe"));

        host.Frames(40);
        host.HoldButton("Return");
        host.Frames(1);
        host.ReleaseButton("Return");
        var files = ((MemoryFileStore)host.Services.Files).Files;
        var name = "/headless-data/XML_Assets/level" + GameData.GetLevelName(20) + "_start.xml";
        Assert.True(files.ContainsKey(name), string.Join(", ", files.Keys));
        var saved = (CubeSol)XMLOADER.DeserializeObject(files[name], typeof(CubeSol));
        // A start holds all 27 pieces of the 3 × 3 × 3 cube.
        Assert.Equal(27, saved.cube!.Count);

        // The clock counts down but never times out.
        lc.levelData!.TimeReset(0);
        // With the clock at zero, neither a pause nor the lose screen may follow.
        host.Frames(10);
        Assert.False(lc.paused);
        Assert.False(lc.hudLoseController!.isVisible);
    }

    [Fact]
    public void A_start_written_in_an_authoring_session_loads_as_the_level_and_plays_to_its_win()
    {
        // Author a new start for level 1: one turn more than its own start (B' solves that), written
        // with the authoring key.
        var (host, lc) = Authoring(1);
        CubeDriver.Play(host, lc, "U");
        host.Frames(40);
        host.HoldButton("Return");
        host.Frames(1);
        host.ReleaseButton("Return");
        var written = ((MemoryFileStore)host.Services.Files).Files["/headless-data/XML_Assets/level" + GameData.GetLevelName(1) + "_start.xml"];

        // The game reads it where its level files live, opens it as the level list does, and the
        // turn back and the level's own solution win it.
        using var w = new Hardening.HardenedWorld(c => c.Replaced["levels/level" + GameData.GetLevelName(1) + "_start.xml"] = System.Text.Encoding.UTF8.GetBytes(written));
        w.OpenLevel(1);
        var level = LevelController.GetInstance()!;
        Assert.False(level.TestWin());
        // The written start is level 1's own plus U, so U' only returns to that own start; the win
        // has to wait for B'.
        CubeDriver.Play(w.Host, level, "U'");
        Assert.False(level.TestWin());
        CubeDriver.Play(w.Host, level, "B'");
        w.Host.Frames(30);
        Assert.True(level.TestWin());
        Assert.True(level.hudWinController!.isVisible);
    }

    [Fact]
    public void A_challenge_start_is_written_under_the_name_the_challenge_reads_and_Shift_with_a_letter_only_turns()
    {
        var (host, lc) = Authoring(52);
        var files = ((MemoryFileStore)host.Services.Files).Files;
        // Shift held with R: the counter-clockwise turn, and no file.
        host.KeyDown(Key.LeftShift);
        host.Tap(Key.R);
        host.KeyUp(Key.LeftShift);
        host.Frames(40);
        Assert.Equal(1, lc.Moves.Count);
        Assert.Empty(files);

        host.HoldButton("Return");
        host.Frames(1);
        host.ReleaseButton("Return");
        // A challenge has numbered starts, counted from 0, and the file name carries the one
        // drawn, so the capture belongs to exactly that start.
        var info = LevelCatalogue.Find(52)!;
        var name = "/headless-data/XML_Assets/" + XmlAssetFiles.StartFile(info.Name, 52, lc.startDrawn);
        Assert.Equal("level" + info.Name + "_start_" + lc.startDrawn + ".xml", Path.GetFileName(name));
        Assert.True(files.ContainsKey(name), string.Join(", ", files.Keys));
        Assert.InRange(lc.startDrawn, 0, info.Starts - 1);

        // Ctrl+S writes the accepted placements.
        host.Frames(40);
        host.KeyDown(Key.LeftControl);
        host.Tap(Key.S);
        host.KeyUp(Key.LeftControl);
        Assert.Contains("/headless-data/XML_Assets/" + XmlAssetFiles.SolutionsFile(info.Name), files.Keys);
        // Still the one move from R: Ctrl+S saved without turning anything.
        Assert.Equal(1, lc.Moves.Count);
    }
}

public class BlankPieceTests
{
    /// <summary>
    /// The callback answers true for a side to leave blank. With Red, only the Red side keeps its
    /// colour, so the piece is not blank; with null, the comparison is true for every side and
    /// nothing is coloured.
    /// </summary>
    [Theory]
    [InlineData(CubeSide.Green, false)]
    [InlineData(CubeSide.Red, false)]
    [InlineData(CubeSide.Yellow, false)]
    [InlineData(null, true)]
    public void A_piece_is_blank_only_when_none_of_its_six_sticker_slots_has_colour(CubeSide? coloured, bool blank)
    {
        var host = new HeadlessHost();
        Platform.Runtime = host.Runtime;
        var root = host.Runtime.CreateObject("Cube");
        // Piece 0 shows its -X (Green), -Y and -Z sides; only the one named keeps its colour.
        var pieces = CubeAssembly.BuildPieces(root.Transform, (i, side) => side != coloured);
        Assert.Equal(blank, AuthoringKeys.IsBlank(pieces[0].GetComponent<MeshRenderer>()));
    }
}
