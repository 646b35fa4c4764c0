namespace Framework;

/// <summary>
/// The per-point timing of a move path: each point's share of the duration is its distance from the previous point
/// over the path's length, and it starts when the points before it are done. A path of no length (one point, or
/// all at one place) gives every point the duration 0 instead of dividing by 0.
/// </summary>
public static class MovePathTiming
{
    public static (float startTime, float durationTime)[] Of(IReadOnlyList<float> lastDis, float duration)
    {
        float sum = 0;
        foreach (var d in lastDis) sum += d;
        var timing = new (float, float)[lastDis.Count];
        float start = 0;
        for (int j = 0; j < lastDis.Count; j++)
        {
            float time = sum > 0 ? lastDis[j] / sum * duration : 0;
            timing[j] = (start, time);
            start += time;
        }
        return timing;
    }
}
