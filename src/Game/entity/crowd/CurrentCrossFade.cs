using System.Numerics;

namespace TQ.Mowing;

/// <summary>
/// A running cross-fade, held by value in its animator: the start and end poses and matrices, the number of fade
/// ticks, the time its ticks are counted from and the tick reached, and the frame computed for that tick. Its arrays belong to the animator alone and
/// are made once for the model's vertex and exposed counts.
/// </summary>
public struct CurrentCrossFade
{
    public Vector3[] fromFrame, toFrame;
    public Matrix4x4[] fromMat, toMat;
    public int framesNeeded;
    public int currentFrame;
    public float startTime;
    public int generatedFrame;
    public bool isFading;
    public Vector3[] positions;
    public Matrix4x4[] mats;
    public int matCount;

    /// <summary>Makes the arrays for <paramref name="vertexCount"/> positions and <paramref name="matrixCount"/> matrices, keeping fitting ones.</summary>
    public void Prepare(int vertexCount, int matrixCount)
    {
        if (fromFrame is null || fromFrame.Length != vertexCount)
        {
            fromFrame = new Vector3[vertexCount];
            toFrame = new Vector3[vertexCount];
            positions = new Vector3[vertexCount];
        }
        if (fromMat is null || fromMat.Length != matrixCount)
        {
            fromMat = new Matrix4x4[matrixCount];
            toMat = new Matrix4x4[matrixCount];
            mats = new Matrix4x4[matrixCount];
        }
        matCount = 0;
    }

    public void Reset()
    {
        isFading = false;
        generatedFrame = -1;
        framesNeeded = 0;
        currentFrame = 0;
    }
}
