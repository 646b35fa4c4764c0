using Engine;
namespace Game.util;

/// <summary>One sprite of a texture atlas: its areas, rotation and trimmed padding; stored through either archive.</summary>
public sealed class UISpriteInfo : ISerializable
{
    public string name = "Korvo Bug";
    public Rect outer = new(0f, 0f, 1f, 1f);
    public Rect inner = new(0f, 0f, 1f, 1f);
    public bool rotated;
    public float paddingLeft;
    public float paddingRight;
    public float paddingTop;
    public float paddingBottom;
    public int m_nNameID;
    public int m_nAtlasID;
    public string? m_szAtlasName;

    public bool hasPadding => paddingLeft != 0f || paddingRight != 0f || paddingTop != 0f || paddingBottom != 0f;

    public UISpriteInfo Clone()
    {
        var copy = new UISpriteInfo();
        copy.Copy(this);
        return copy;
    }

    public void Copy(UISpriteInfo src)
    {
        name = src.name;
        outer = src.outer;
        inner = src.inner;
        rotated = src.rotated;
        paddingLeft = src.paddingLeft;
        paddingRight = src.paddingRight;
        paddingTop = src.paddingTop;
        paddingBottom = src.paddingBottom;
        m_nNameID = src.m_nNameID;
        m_nAtlasID = src.m_nAtlasID;
        m_szAtlasName = src.m_szAtlasName;
    }

    /// <summary>Loads or saves through a byte archive; the two identifiers only when the archive's version is above 0.</summary>
    public void Serailize(ref CSerialize ar)
    {
        ar.ReadWriteValue(ref name);
        ar.ReadWriteValue(ref outer);
        ar.ReadWriteValue(ref inner);
        ar.ReadWriteValue(ref rotated);
        ar.ReadWriteValue(ref paddingLeft);
        ar.ReadWriteValue(ref paddingRight);
        ar.ReadWriteValue(ref paddingTop);
        ar.ReadWriteValue(ref paddingBottom);
        ar.ReadWriteValue(ref m_szAtlasName);
        if (ar.GetVersion() > 0)
        {
            ar.ReadWriteValue(ref m_nNameID);
            ar.ReadWriteValue(ref m_nAtlasID);
        }
    }

    /// <summary>Loads or saves through a text archive, in the byte archive's field order.</summary>
    public void SerializeToTxt(ref SerializeText ar)
    {
        ar.ReadWriteValue("name", ref name);
        ar.ReadWriteValue("outer", ref outer);
        ar.ReadWriteValue("inner", ref inner);
        ar.ReadWriteValue("rotated", ref rotated);
        ar.ReadWriteValue("paddingLeft", ref paddingLeft);
        ar.ReadWriteValue("paddingRight", ref paddingRight);
        ar.ReadWriteValue("paddingTop", ref paddingTop);
        ar.ReadWriteValue("paddingBottom", ref paddingBottom);
        ar.ReadWriteValue("AtlasName", ref m_szAtlasName);
        if (ar.GetVersion() > 0)
        {
            ar.ReadWriteValue("NameID", ref m_nNameID);
            ar.ReadWriteValue("AtlasID", ref m_nAtlasID);
        }
    }

    void ISerializable.Serialize(CSerialize ar) => Serailize(ref ar);
}
