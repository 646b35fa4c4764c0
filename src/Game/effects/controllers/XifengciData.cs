namespace TQ;

/// <summary>A heading range in degrees (both ends included) and the local height that goes with it.</summary>
[Serializable]
public sealed class XifengciData
{
    public float minAngle;
    public float maxAngle;
    public float yHeight;
}
