using System.Numerics;

/// <summary>A path evaluator: the point at a parameter, and the points it keeps sampled, if any.</summary>
public interface ILinerPath
{
    Vector3 GetPoint(float t);

    List<Vector3> GetPoints();
}
