using Engine;
using Engine.Animation;

namespace TQ.Widgets;

/// <summary>The sprite-label styles, picked by a label's type number.</summary>
public class CSDamageStyleConfig : Script
{
    public CSDamageStyle[] styles = [];
}

/// <summary>
/// One way of playing a sprite label: its glyph atlas, the curves of alpha, scale and movement over the seconds since
/// the start (movement in hundredths of a unit; a horizontal curve without keys means none), and the play time.
/// </summary>
public class CSDamageStyle
{
    public CSSpriteAtlas? atlas;
    public AnimationCurve? AlphaCurve;
    public AnimationCurve? ScaleCurve;
    public AnimationCurve? MoveCurve;
    public AnimationCurve? MoveCurveX;
    public float OffsetX;
    public float OffsetY;
    public float InitScale = 1.2f;
    public float GapTime;
    public int SpriteGap;
    public int AlignType;
    public float DurationTime = 3;
}
