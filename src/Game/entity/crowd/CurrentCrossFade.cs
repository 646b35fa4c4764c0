using System.Numerics;

namespace TQ.Mowing;

/// <summary>
/// A running cross-fade, held by value in its animator: the start and end poses (rows of the model's baked frames,
/// which the renderer blends) and matrices, the number of fade ticks, the time its ticks are counted from and the
/// tick reached, and the matrices computed for that tick. Its arrays belong to the animator alone and are made once
/// for the model's exposed count.
/// </summary>
public struct CurrentCrossFade
{
    public int fromRow, toRow;
    public Matrix4x4[] fromMat, toMat;
    public int framesNeeded;
    public int currentFrame;
    public float startTime;
    public int generatedFrame;
    public bool isFading;
    public Matrix4x4[] mats;
    public int matCount;

    /// <summary>Makes the arrays for <paramref name="matrixCount"/> matrices, keeping fitting ones.</summary>
    public void Prepare(int matrixCount)
    {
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
        fromRow = toRow = -1;
    }
}
