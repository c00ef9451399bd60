using System.Numerics;
using Torvex.Engine;
using Torvex.Game.Cubes;
using Torvex.Game.Scenes;
using Torvex.Game.Tests.Play;

namespace Torvex.Game.Tests.Hints;

/// <summary>
/// The marker as a level builds it: its ring and every hint sprite wear the generated pictures on
/// the squares those pictures are drawn for, untinted, so what the pictures leave clear (the
/// sticker's face; see the tools' picture tests) stays clear on the cube.
/// </summary>
public class MarkerPictureTests
{
    [Fact]
    public void The_marker_wears_its_pictures_untinted_on_the_squares_they_are_drawn_for()
    {
        var w = new PlayWorld(level: 1);
        var marker = w.Level._flechaButton!;
        Check(marker.GetComponent<MeshRenderer>()!, LevelScene.MarkerRing, LevelScene.MarkerRingSide);
        for (int sprite = 1; sprite < marker.flechaButton.Length; sprite++)
            Check(marker.flechaButton[sprite]!.GetComponent<MeshRenderer>()!, LevelScene.MarkerBrackets(sprite), LevelScene.MarkerBracketsSide);
    }

    static void Check(MeshRenderer r, string picture, float side)
    {
        var m = r.Material!;
        Assert.Equal(GameAssets.PicturePath(picture), m.MainTexture?.ContentPath);
        Assert.Equal(Color.White, m.Color);
        var v = r.Mesh!.Vertices;
        Assert.Equal(new Vector2(side, side), new Vector2(v.Max(p => p.X) - v.Min(p => p.X), v.Max(p => p.Y) - v.Min(p => p.Y)));
    }
}
