using System.Numerics;
using Engine;
using Platform.Tweens;

namespace TQ.PathEditor;

/// <summary>Whether a tween path runs along straight segments or a curve through its way points.</summary>
public enum TweenPathType { Linear = 0, CatmullRom = 1 }

/// <summary>Which axes a path mover turns in: all three, or only those of a top-down or a side view.</summary>
public enum TweenPathMode { Full3D = 0, TopDown2D = 1, Sidescroller2D = 2 }

/// <summary>Axes whose rotation a path mover leaves alone.</summary>
[Flags]
public enum TweenAxes { None = 0, X = 1, Y = 2, Z = 4 }

/// <summary>Where a path mover faces: as it is, along the path, or at a fixed point.</summary>
public enum TweenPathOrientation { None = 0, ToPath = 1, LookAtPosition = 2 }

/// <summary>
/// One animal path as authored in a scene: way points and the settings our tween layer plays it with. The
/// exporter writes the settings as these numbers, and the scripts hand the same numbers back to the tween layer:
/// <code>
/// field          numbers
/// ease           Ease: 0 Linear, 1 InQuad, 2 OutQuad, 3 InOutQuad, 4 InCubic, 5 OutCubic, 6 InOutCubic,
///                7 InSine, 8 OutSine, 9 InOutSine, 10 OutBack, 11 OutBounce
/// loopType       TweenLoop: 0 Once, 1 Loop, 2 PingPong
/// updateType     TweenClock: 0 Scaled, 1 Unscaled, 2 Physics
/// pathType       TweenPathType: 0 Linear, 1 CatmullRom
/// pathMode       TweenPathMode: 0 Full3D, 1 TopDown2D, 2 Sidescroller2D
/// lockRotation   TweenAxes (flags): 0 none, 1 X, 2 Y, 4 Z
/// orientation    TweenPathOrientation: 0 None, 1 ToPath, 2 LookAtPosition
/// </code>
/// </summary>
public class TweenPath : Script
{
    public bool autoPlay = true;
    public bool autoKill = true;
    public bool isSpeedBased;
    public float duration = 1;
    public float delay;
    public Ease easeType = Ease.OutQuad;
    public int loops = 1;
    public TweenLoop loopType = TweenLoop.Once;
    public string? id;
    public TweenClock updateType = TweenClock.Scaled;
    public TweenPathType pathType = TweenPathType.Linear;
    public int pathResolution = PathTween.Resolution;
    public bool isClosedPath;
    public bool isLocal;
    public TweenPathMode pathMode = TweenPathMode.Full3D;
    public TweenAxes lockRotation = TweenAxes.None;
    public TweenPathOrientation orientType = TweenPathOrientation.None;
    public float lookAhead = 0.01f;
    public Vector3 lookAtPosition;
    public List<Vector3> wps = new();
}
