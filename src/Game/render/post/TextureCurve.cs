using System.Numerics;
using System.Text.Json.Serialization;
using Engine;
using Engine.Animation;
using Engine.Assets;

namespace TQ.Render.Post;

/// <summary>
/// An editable grading curve sampled into a 128 × 1 texture (red channel); a looping curve (hue) wraps its last key
/// before the start and its first key after the end. The texture lives until the application ends.
/// </summary>
public sealed class TextureCurve
{
    public const int precision = 128;
    public const float step = 1f / precision;

    int _length;
    public bool m_Loop;
    public float m_ZeroValue;
    public float m_Range;
    public AnimationCurve m_Curve;
    AnimationCurve? loopingCurve;
    Texture2D? texture;
    bool isCurveDirty = true;
    bool isTextureDirty = true;

    public TextureCurve(Keyframe[] keys, float zeroValue, bool loop, Vector2 bounds)
    {
        m_Curve = new AnimationCurve(keys);
        m_ZeroValue = zeroValue;
        m_Loop = loop;
        m_Range = bounds.Length();
        _length = keys.Length;
    }

    [JsonConstructor]
    TextureCurve() : this([], 0, false, new Vector2(0, 1)) { }

    [JsonIgnore] public int length => _length;

    public float Evaluate(float time)
    {
        if (isCurveDirty) _length = m_Curve.length;
        if (_length == 0) return m_ZeroValue;
        if (!m_Loop || _length == 1) return m_Curve.Evaluate(time);
        if (isCurveDirty)
        {
            var keys = m_Curve.keys;
            var looped = new Keyframe[keys.Length + 2];
            looped[0] = keys[^1];
            looped[0].time -= m_Range;
            Array.Copy(keys, 0, looped, 1, keys.Length);
            looped[^1] = keys[0];
            looped[^1].time += m_Range;
            loopingCurve ??= new AnimationCurve();
            loopingCurve.keys = looped;
            isCurveDirty = false;
        }
        return loopingCurve!.Evaluate(time);
    }

    public Texture2D GetTexture()
    {
        if (texture is null)
        {
            texture = new Texture2D(precision, 1, GetTextureFormat(), false, "CurveTexture");
            isTextureDirty = true;
        }
        if (isTextureDirty)
        {
            for (int i = 0; i < precision; i++) texture.SetPixel(i, 0, new Color(Evaluate(i * step), 0, 0, 0));
            texture.Apply();
            isTextureDirty = false;
        }
        return texture;
    }

    public void SetDirty() { isCurveDirty = true; isTextureDirty = true; }

    /// <summary>This device has no single-channel texture formats, so curves use 8-bit four-channel texels.</summary>
    public static TextureFormat GetTextureFormat() => TextureFormat.RGBA32;
}
