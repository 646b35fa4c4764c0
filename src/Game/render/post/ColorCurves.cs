using System.Numerics;
using System.Text.Json.Serialization;
using Engine.Animation;

namespace TQ.Render.Post;

/// <summary>
/// The eight grading curves of an effect profile with a neutral copy of each; bit k of <see cref="activeFlag"/>
/// (master, red, green, blue, hue-vs-hue, hue-vs-sat, sat-vs-sat, lum-vs-sat) picks the designer's curve.
/// </summary>
public sealed class ColorCurves
{
    public int activeFlag;
    public TextureCurve master = Identity(), red = Identity(), green = Identity(), blue = Identity();
    public TextureCurve hueVsHue = Flat(true), hueVsSat = Flat(true), satVsSat = Flat(false), lumVsSat = Flat(false);
    public TextureCurve neutralMaster = Identity(), neutralRed = Identity(), neutralGreen = Identity(), neutralBlue = Identity();
    public TextureCurve neutralHueVsHue = Flat(true), neutralHueVsSat = Flat(true), neutralSatVsSat = Flat(false), neutralLumVsSat = Flat(false);

    static TextureCurve Identity() => new([new Keyframe(0, 0, 1, 1), new Keyframe(1, 1, 1, 1)], 0, false, new Vector2(0, 1));
    static TextureCurve Flat(bool loop) => new([], 0.5f, loop, new Vector2(0, 1));

    TextureCurve Pick(int bit, TextureCurve designer, TextureCurve neutral) => (activeFlag & (1 << bit)) != 0 ? designer : neutral;

    [JsonIgnore] public TextureCurve Master => Pick(0, master, neutralMaster);
    [JsonIgnore] public TextureCurve Red => Pick(1, red, neutralRed);
    [JsonIgnore] public TextureCurve Green => Pick(2, green, neutralGreen);
    [JsonIgnore] public TextureCurve Blue => Pick(3, blue, neutralBlue);
    [JsonIgnore] public TextureCurve HueVsHue => Pick(4, hueVsHue, neutralHueVsHue);
    [JsonIgnore] public TextureCurve HueVsSat => Pick(5, hueVsSat, neutralHueVsSat);
    [JsonIgnore] public TextureCurve SatVsSat => Pick(6, satVsSat, neutralSatVsSat);
    [JsonIgnore] public TextureCurve LumVsSat => Pick(7, lumVsSat, neutralLumVsSat);
}
