namespace TQ;

/// <summary>
/// One entry of an arrow fan's path table: its yaw and its weight; <see cref="id"/> is the entry's own position in
/// the table, since a drawn id is used as that position.
/// </summary>
[Serializable]
public sealed class MultipleArrowsPathData
{
    public int id;
    public float offsetAngle;
    public float weightRatio;
    public int weightMin;
    public int weightMax;
    public bool isValid;

    public void SetIsValid(bool valid) => isValid = valid;

    public void ReverseSetValid() => isValid = !isValid;

    public bool GetIsValid() => isValid;

    /// <summary>True when the entry is available and <paramref name="num"/> lies in its range [min, max).</summary>
    public bool IsCheckMacth(int num) => isValid && weightMin <= num && num < weightMax;

    public void UpdateWeightValue(int min, int max)
    {
        weightMin = min;
        weightMax = max;
    }
}
