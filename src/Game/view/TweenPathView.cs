using System.Numerics;
using Engine;
using Engine.Animation;
using TQ.Core;
using TQ.Utility;

namespace TQ.FwGame;

/// <summary>
/// A creature that travels a closed loop of waypoints with its phase taken from the local time of day, so every
/// client with the same clock shows it at the same point. It rounds the waypoints on a cubic Bézier over a window
/// of three segments, re-anchored at itself whenever a segment ends, and turns the shorter way, easing large turns.
/// </summary>
public class TweenPathView : UIPage
{
    public const string PathError = "玄鲸的路点设置错误，至少需要一个路点";

    public Vector3[] pathNodes = [];
    public float speed = 1;
    public float lerpSpeed = 0.03f;
    public float maxChangeAngle = 3;
    public Animator? anim;
    public int currentIndex;
    public float currentTime, time1, currentTotalTime;
    public bool newIndex;
    public Vector3 controlPoint0, controlPoint1, controlPoint2, controlPoint3;
    public bool rotating;
    public Quaternion originRot = Quaternion.Identity, targetRot = Quaternion.Identity;
    public readonly List<float> timeList = new();
    public float totalTime;

    /// <summary>The clock: local seconds since midnight. Tests and replays set their own.</summary>
    [NonSerialized] public Func<float> clock = LocalSecondsSinceMidnight;

    public static float LocalSecondsSinceMidnight() => (float)DateTime.Now.TimeOfDay.TotalSeconds;

    float phase => totalTime > 0 ? clock() % totalTime : 0;

    Vector3 Node(int i) => pathNodes[((i % pathNodes.Length) + pathNodes.Length) % pathNodes.Length];
    float Duration(int i) => timeList[((i % timeList.Count) + timeList.Count) % timeList.Count];

    protected override void OnStart()
    {
        anim = GetComponent<Animator>();
        anim?.SetBool(AnimatorView.ANIM_MOVE, true);
        if (pathNodes.Length <= 1) GameLog.LogError(PathError);
        if (pathNodes.Length == 0) return;
        timeList.Clear();
        totalTime = 0;
        for (int i = 0; i < pathNodes.Length; i++)
        {
            float duration = speed > 0 ? Vector3.Distance(Node(i), Node(i + 1)) / speed : 0;
            totalTime += duration;
            timeList.Add(duration);
        }
        float t = phase;
        int j = 0;
        while (j < timeList.Count && t >= timeList[j]) t -= timeList[j++];
        if (j == timeList.Count) return;
        (currentIndex, currentTime) = (j, t);
        (controlPoint0, controlPoint1, controlPoint2, controlPoint3) = (Node(j), Node(j + 1), Node(j + 2), Node(j + 3));
        transform.position = Vector3.Lerp(Node(j), Node(j + 1), t / timeList[j]);
        if (Node(j + 1) != transform.position) transform.LookAt(Node(j + 1), Vector3.UnitY);
        SetWindow();
    }

    void SetWindow()
    {
        time1 = Duration(currentIndex);
        currentTotalTime = Duration(currentIndex) + Duration(currentIndex + 1) + Duration(currentIndex + 2);
    }

    protected override void OnUpdate()
    {
        // An empty loop leaves the creature where it stands; the start-up has named the fault.
        if (pathNodes.Length == 0) return;
        if (pathNodes.Length < 3 || totalTime <= 0)
        {
            transform.position = pathNodes[0];
            return;
        }
        if (newIndex)
        {
            (controlPoint0, controlPoint1, controlPoint2, controlPoint3) = (transform.position, Node(currentIndex + 1), Node(currentIndex + 2), Node(currentIndex + 3));
            SetWindow();
            newIndex = false;
        }
        float c = phase;
        for (int i = 0; i < currentIndex; i++) c -= timeList[i];
        if (c < 0) c += totalTime;
        // A zero-length segment has no duration: it ends at once, so the window never divides by it.
        if (c > timeList[currentIndex] || timeList[currentIndex] <= 0) newIndex = true;
        currentTime = c;
        float u = currentTotalTime > 0 ? c / currentTotalTime : 1;
        var position = BezierPoint(controlPoint0, controlPoint1, controlPoint2, controlPoint3, u);
        Turn(position);
        transform.position = position;
        if (newIndex) currentIndex = (currentIndex + 1) % pathNodes.Length;
    }

    /// <summary>The window's point at <paramref name="u"/> (0 to 1; past 1 the first weight is held at 0).</summary>
    public static Vector3 BezierPoint(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float u)
    {
        float m = MathF.Max(1 - u, 0);
        return p0 * (m * m * m) + 3 * p1 * (m * m * u) + 3 * p2 * (m * u * u) + p3 * (u * u * u);
    }

    /// <summary>Faces the new point; a turn past <see cref="maxChangeAngle"/> eases by <see cref="lerpSpeed"/> a frame, always the shorter way round.</summary>
    void Turn(Vector3 position)
    {
        originRot = transform.rotation;
        float o = transform.eulerAngles.Y;
        if (position == transform.position) return;
        transform.LookAt(position, Vector3.UnitY);
        float a = transform.eulerAngles.Y;
        if (!rotating && MathF.Abs(DeltaAngle(o, a)) > maxChangeAngle) rotating = true;
        if (!rotating) return;
        targetRot = transform.rotation;
        transform.rotation = Quaternion.Slerp(originRot, targetRot, lerpSpeed);
        if (MathF.Abs(DeltaAngle(Rotations.ToEuler(targetRot).Y, transform.eulerAngles.Y)) < 1) rotating = false;
    }

    /// <summary>The signed shorter turn from <paramref name="from"/> to <paramref name="to"/>, in degrees (−180 to 180).</summary>
    public static float DeltaAngle(float from, float to)
    {
        float d = (to - from) % 360;
        if (d > 180) d -= 360;
        if (d < -180) d += 360;
        return d;
    }
}
