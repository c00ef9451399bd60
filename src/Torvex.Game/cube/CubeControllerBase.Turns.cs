namespace Torvex.Game.Cubes;

// The turn operations a gesture lands on: the pressed side's colour, the camera group (Up, Fo, Ri)
// and the index of the camera axis. Each picks an axis and a signed distance for the pressed piece's
// layer, one for a horizontal drag and one for a vertical drag.
public abstract partial class CubeControllerBase
{
    void Turn(bool horizontal, char hAxis, float hDif, char vAxis, float vDif)
    {
        if (horizontal) RotateCube(hAxis, hDif, _pressCube);
        else RotateCube(vAxis, vDif, _pressCube);
    }

    public void RotateCubeWhiteUp0(float dif, bool horizontal) => Turn(horizontal, 'z', -dif, 'x', dif);
    public void RotateCubeWhiteUp1(float dif, bool horizontal) => Turn(horizontal, 'x', dif, 'z', dif);
    public void RotateCubeWhiteUp2(float dif, bool horizontal) => Turn(horizontal, 'z', dif, 'x', -dif);
    public void RotateCubeWhiteUp3(float dif, bool horizontal) => Turn(horizontal, 'x', -dif, 'z', -dif);

    public void RotateCubeWhiteFo0(float dif, bool horizontal) => Turn(horizontal, 'x', -dif, 'z', -dif);
    public void RotateCubeWhiteFo1(float dif, bool horizontal) => Turn(horizontal, 'z', -dif, 'x', dif);
    public void RotateCubeWhiteFo2(float dif, bool horizontal) => Turn(horizontal, 'x', dif, 'z', dif);
    public void RotateCubeWhiteFo3(float dif, bool horizontal) => Turn(horizontal, 'z', dif, 'x', -dif);

    public void RotateCubeWhiteRi0(float dif, bool horizontal) => Turn(horizontal, 'z', -dif, 'x', dif);
    public void RotateCubeWhiteRi1(float dif, bool horizontal) => Turn(horizontal, 'x', dif, 'z', dif);
    public void RotateCubeWhiteRi2(float dif, bool horizontal) => Turn(horizontal, 'z', dif, 'x', -dif);
    public void RotateCubeWhiteRi3(float dif, bool horizontal) => Turn(horizontal, 'x', -dif, 'z', -dif);

    public void RotateCubeOrangeUp0(float dif, bool horizontal) => Turn(horizontal, 'x', -dif, 'y', dif);
    public void RotateCubeOrangeUp1(float dif, bool horizontal) => Turn(horizontal, 'y', -dif, 'x', -dif);
    public void RotateCubeOrangeUp2(float dif, bool horizontal) => Turn(horizontal, 'x', dif, 'y', -dif);
    public void RotateCubeOrangeUp3(float dif, bool horizontal) => Turn(horizontal, 'y', dif, 'x', dif);

    public void RotateCubeOrangeFo0(float dif, bool horizontal) => Turn(horizontal, 'x', -dif, 'y', dif);
    public void RotateCubeOrangeFo1(float dif, bool horizontal) => Turn(horizontal, 'y', -dif, 'x', -dif);
    public void RotateCubeOrangeFo2(float dif, bool horizontal) => Turn(horizontal, 'x', dif, 'y', -dif);
    public void RotateCubeOrangeFo3(float dif, bool horizontal) => Turn(horizontal, 'y', dif, 'x', dif);

    public void RotateCubeOrangeRi0(float dif, bool horizontal) => Turn(horizontal, 'z', -dif, 'x', dif);
    public void RotateCubeOrangeRi1(float dif, bool horizontal) => Turn(horizontal, 'x', dif, 'z', dif);
    public void RotateCubeOrangeRi2(float dif, bool horizontal) => Turn(horizontal, 'z', dif, 'x', -dif);
    public void RotateCubeOrangeRi3(float dif, bool horizontal) => Turn(horizontal, 'x', -dif, 'z', -dif);

    public void RotateCubeBlueUp0(float dif, bool horizontal) => Turn(horizontal, 'z', dif, 'y', dif);
    public void RotateCubeBlueUp1(float dif, bool horizontal) => Turn(horizontal, 'y', -dif, 'z', dif);
    public void RotateCubeBlueUp2(float dif, bool horizontal) => Turn(horizontal, 'z', -dif, 'y', -dif);
    public void RotateCubeBlueUp3(float dif, bool horizontal) => Turn(horizontal, 'y', dif, 'z', -dif);

    public void RotateCubeBlueFo0(float dif, bool horizontal) => Turn(horizontal, 'y', -dif, 'z', dif);
    public void RotateCubeBlueFo1(float dif, bool horizontal) => Turn(horizontal, 'z', -dif, 'y', -dif);
    public void RotateCubeBlueFo2(float dif, bool horizontal) => Turn(horizontal, 'y', dif, 'z', -dif);
    public void RotateCubeBlueFo3(float dif, bool horizontal) => Turn(horizontal, 'z', dif, 'y', dif);

    public void RotateCubeBlueRi0(float dif, bool horizontal) => Turn(horizontal, 'y', -dif, 'z', dif);
    public void RotateCubeBlueRi1(float dif, bool horizontal) => Turn(horizontal, 'z', -dif, 'y', -dif);
    public void RotateCubeBlueRi2(float dif, bool horizontal) => Turn(horizontal, 'y', dif, 'z', -dif);
    public void RotateCubeBlueRi3(float dif, bool horizontal) => Turn(horizontal, 'z', dif, 'y', dif);

    public void RotateCubeYellowUp0(float dif, bool horizontal) => Turn(horizontal, 'z', dif, 'x', dif);
    public void RotateCubeYellowUp1(float dif, bool horizontal) => Turn(horizontal, 'x', -dif, 'z', dif);
    public void RotateCubeYellowUp2(float dif, bool horizontal) => Turn(horizontal, 'z', -dif, 'x', -dif);
    public void RotateCubeYellowUp3(float dif, bool horizontal) => Turn(horizontal, 'x', dif, 'z', -dif);

    public void RotateCubeYellowFo0(float dif, bool horizontal) => Turn(horizontal, 'x', -dif, 'z', dif);
    public void RotateCubeYellowFo1(float dif, bool horizontal) => Turn(horizontal, 'z', -dif, 'x', -dif);
    public void RotateCubeYellowFo2(float dif, bool horizontal) => Turn(horizontal, 'x', dif, 'z', -dif);
    public void RotateCubeYellowFo3(float dif, bool horizontal) => Turn(horizontal, 'z', dif, 'x', dif);

    public void RotateCubeYellowRi0(float dif, bool horizontal) => Turn(horizontal, 'z', dif, 'x', dif);
    public void RotateCubeYellowRi1(float dif, bool horizontal) => Turn(horizontal, 'x', -dif, 'z', dif);
    public void RotateCubeYellowRi2(float dif, bool horizontal) => Turn(horizontal, 'z', -dif, 'x', -dif);
    public void RotateCubeYellowRi3(float dif, bool horizontal) => Turn(horizontal, 'x', dif, 'z', -dif);

    public void RotateCubeRedUp0(float dif, bool horizontal) => Turn(horizontal, 'y', -dif, 'x', dif);
    public void RotateCubeRedUp1(float dif, bool horizontal) => Turn(horizontal, 'x', dif, 'y', dif);
    public void RotateCubeRedUp2(float dif, bool horizontal) => Turn(horizontal, 'y', dif, 'x', -dif);
    public void RotateCubeRedUp3(float dif, bool horizontal) => Turn(horizontal, 'x', -dif, 'y', -dif);

    public void RotateCubeRedFo0(float dif, bool horizontal) => Turn(horizontal, 'x', -dif, 'y', -dif);
    public void RotateCubeRedFo1(float dif, bool horizontal) => Turn(horizontal, 'y', -dif, 'x', dif);
    public void RotateCubeRedFo2(float dif, bool horizontal) => Turn(horizontal, 'x', dif, 'y', dif);
    public void RotateCubeRedFo3(float dif, bool horizontal) => Turn(horizontal, 'y', dif, 'x', -dif);

    public void RotateCubeRedRi0(float dif, bool horizontal) => Turn(horizontal, 'y', -dif, 'x', dif);
    public void RotateCubeRedRi1(float dif, bool horizontal) => Turn(horizontal, 'x', dif, 'y', dif);
    public void RotateCubeRedRi2(float dif, bool horizontal) => Turn(horizontal, 'y', dif, 'x', -dif);
    public void RotateCubeRedRi3(float dif, bool horizontal) => Turn(horizontal, 'x', -dif, 'y', -dif);

    public void RotateCubeGreenUp0(float dif, bool horizontal) => Turn(horizontal, 'z', -dif, 'y', dif);
    public void RotateCubeGreenUp1(float dif, bool horizontal) => Turn(horizontal, 'y', dif, 'z', dif);
    public void RotateCubeGreenUp2(float dif, bool horizontal) => Turn(horizontal, 'z', dif, 'y', -dif);
    public void RotateCubeGreenUp3(float dif, bool horizontal) => Turn(horizontal, 'y', -dif, 'z', -dif);

    public void RotateCubeGreenFo0(float dif, bool horizontal) => Turn(horizontal, 'y', -dif, 'z', -dif);
    public void RotateCubeGreenFo1(float dif, bool horizontal) => Turn(horizontal, 'z', -dif, 'y', dif);
    public void RotateCubeGreenFo2(float dif, bool horizontal) => Turn(horizontal, 'y', dif, 'z', dif);
    public void RotateCubeGreenFo3(float dif, bool horizontal) => Turn(horizontal, 'z', dif, 'y', -dif);

    public void RotateCubeGreenRi0(float dif, bool horizontal) => Turn(horizontal, 'z', -dif, 'y', dif);
    public void RotateCubeGreenRi1(float dif, bool horizontal) => Turn(horizontal, 'y', dif, 'z', dif);
    public void RotateCubeGreenRi2(float dif, bool horizontal) => Turn(horizontal, 'z', dif, 'y', -dif);
    public void RotateCubeGreenRi3(float dif, bool horizontal) => Turn(horizontal, 'y', -dif, 'z', -dif);
}
