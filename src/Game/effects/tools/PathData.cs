/*
 * Holds a TweenPath's settings between reading and writing. From fills it, casting enums to
 * integers; the exporter then writes the fields to Lua, while ToString gives a readable form for
 * the log. The two outputs are formatted separately, so a new field has to be added to From and to
 * each output that should show it.
 */
using System.Globalization;
using System.Numerics;
using System.Text;

namespace TQ.PathEditor;

/// <summary>One animal path's settings as the exporter writes them; the integers are the tween layer's numbers (see <see cref="TweenPath"/>).</summary>
public struct PathData
{
    public bool autoPlay;
    public bool autoKill;
    public bool speedBased;
    public float duration;
    public float delay;
    public int ease;
    public int loops;
    public int loopType;
    public string? id;
    public int updateType;
    public int pathType;
    public int pathResolution;
    public bool closePath;
    public bool localMove;
    public int pathMode;
    public int lockRotation;
    public int orientation;
    public float lookAhead;
    public Vector3 lookAtPos;
    /// <summary>
    /// Null in a default PathData, which is why ToString and the exporter both fall back to an
    /// empty list.
    /// </summary>
    public List<Vector3> wayPoints;

    /// <summary>
    /// The way point list is assigned here without copying its points, so the list must not be
    /// edited through this value.
    /// </summary>
    public static PathData From(TweenPath p) => new()
    {
        autoPlay = p.autoPlay, autoKill = p.autoKill, speedBased = p.isSpeedBased, duration = p.duration, delay = p.delay,
        ease = (int)p.easeType, loops = p.loops, loopType = (int)p.loopType, id = p.id, updateType = (int)p.updateType,
        pathType = (int)p.pathType, pathResolution = p.pathResolution, closePath = p.isClosedPath, localMove = p.isLocal,
        pathMode = (int)p.pathMode, lockRotation = (int)p.lockRotation, orientation = (int)p.orientType,
        lookAhead = p.lookAhead, lookAtPos = p.lookAtPosition, wayPoints = p.wps,
    };

    /// <summary>A point with one decimal per coordinate, "(1.0, 2.5, 0.0)".</summary>
    public static string Point(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"({v.X:F1}, {v.Y:F1}, {v.Z:F1})");

    public override readonly string ToString()
    {
        // Invariant culture keeps the decimal point whatever the system language. Points are
        // shortened to one decimal for the log, so 1.04 appears as 1.0 here while the exported
        // file keeps 1.04.
        var s = new StringBuilder(string.Create(CultureInfo.InvariantCulture,
            $"autoPlay:{autoPlay}, autoKill:{autoKill}, speedBased:{speedBased}, duration:{duration}, delay:{delay}, ease:{ease}, loops:{loops}, loopType:{loopType}, id:{id}, updateType:{updateType}, pathType:{pathType}, pathResolution:{pathResolution}, closePath:{closePath}, localMove:{localMove}, pathMode:{pathMode}, lockRotation:{lockRotation}, orientation:{orientation}, lookAhead:{lookAhead}, lookAtPos:{Point(lookAtPos)} "));
        s.Append(" ,wayPoints :");
        foreach (var p in wayPoints ?? []) s.Append(Point(p)).Append(", ");
        return s.ToString();
    }
}
