using System.Numerics;
using Engine;
using TQ.Utility;

namespace Framework;

/// <summary>
/// A region of the ground plane, a polygon in the area's local x–z plane (an axis-aligned rectangle when its four
/// corners make one). Each frame an enabled area checks the tracked objects of its own tag, newest entry first, and
/// tells the <see cref="SceneAreaActionBase"/> components of its object when one enters or leaves. The registry of
/// tracked objects is shared by every area of the running engine.
/// </summary>
public class SceneArea : Script
{
    public Vector2[] points = [];
    public float minY;
    public float maxY = 1;
    bool m_IsRect = true;
    float m_RadiusSq;
    SceneAreaActionBase[] m_Actions = [];
    readonly HashSet<Transform> m_CurrentObjects = new();
    Vector2 _rectMin, _rectMax;

    /// <summary>The registry and the live areas of the running engine, dropped with it.</summary>
    sealed class Registry
    {
        public readonly List<Transform> objects = new();
        public readonly List<SceneArea> areas = new();
    }

    static Registry Shared => World.Current.GetSystem<Registry>();

    static List<Transform> m_Objects => Shared.objects;

    public static void AddObject(Transform? t)
    {
        if (!t.IsAlive()) return;
        if (!m_Objects.Contains(t!)) m_Objects.Add(t!);
    }

    /// <summary>Takes the object out of the registry; every area that holds it gets its leave call (a destroyed object none).</summary>
    public static void RemoveObject(Transform? t)
    {
        if (t is null || !m_Objects.Contains(t)) return;
        if (!t.IsAlive())
        {
            Forget(t);
            return;
        }
        m_Objects.Remove(t);
        foreach (var area in Shared.areas.ToArray())
            if (area.m_CurrentObjects.Remove(t)) area.OnObjectLeave(t);
    }

    /// <summary>Empties the registry; objects inside an area get their leave calls as with <see cref="RemoveObject"/>.</summary>
    public static void ClearObjects()
    {
        foreach (var t in m_Objects.ToArray()) RemoveObject(t);
        m_Objects.Clear();
    }

    public bool isRect => m_IsRect;
    public float radiusSq => m_RadiusSq;
    public IReadOnlyCollection<Transform> currentObjects => m_CurrentObjects;

    protected override void OnWake()
    {
        Shared.areas.Add(this);
        CheckIsRect();
        CalcRaduis();
        m_Actions = GetComponents<SceneAreaActionBase>();
    }

    protected override void OnDestroyed()
    {
        if (World.HasCurrent) Shared.areas.Remove(this);
    }

    /// <summary>
    /// A rectangle is four corners p0..p3 with p0.x = p1.x, p1.y = p2.y, p2.x = p3.x and p3.y = p0.y. Its test uses
    /// the smallest and largest corner, so a rectangle listed from any corner holds the same points.
    /// </summary>
    public void CheckIsRect()
    {
        var p = points ?? [];
        m_IsRect = p.Length == 4 && p[0].X == p[1].X && p[1].Y == p[2].Y && p[2].X == p[3].X && p[3].Y == p[0].Y;
        if (!m_IsRect) return;
        _rectMin = Vector2.Min(Vector2.Min(p[0], p[1]), Vector2.Min(p[2], p[3]));
        _rectMax = Vector2.Max(Vector2.Max(p[0], p[1]), Vector2.Max(p[2], p[3]));
    }

    /// <summary>The squared horizontal radius of the corners at height <see cref="maxY"/>, turned and scaled as the area is.</summary>
    public void CalcRaduis()
    {
        m_RadiusSq = 0;
        var rotation = transform.rotation;
        var scale = transform.lossyScale;
        foreach (var p in points ?? [])
        {
            var v = Vector3.Transform(new Vector3(p.X, maxY, p.Y) * scale, rotation);
            m_RadiusSq = MathF.Max(m_RadiusSq, v.X * v.X + v.Z * v.Z);
        }
    }

    public bool Contains(float x, float z) => Contains(new Vector3(x, maxY, z));

    /// <summary>Whether the point lies over the area; its height plays no part.</summary>
    public bool Contains(Vector3 wpos)
    {
        var centre = transform.position;
        float dx = wpos.X - centre.X, dz = wpos.Z - centre.Z;
        if (dx * dx + dz * dz > m_RadiusSq) return false;
        var local = transform.InverseTransformPoint(wpos);
        var q = new Vector2(local.X, local.Z);
        return m_IsRect ? PointInRect(q) : PointInPolygen(q);
    }

    /// <summary>Even–odd crossing test: points on a left or bottom edge are inside, on a right or top edge outside.</summary>
    public bool PointInPolygen(Vector2 point)
    {
        var p = points ?? [];
        bool inside = false;
        for (int i = 0, j = p.Length - 1; i < p.Length; j = i++)
        {
            float xi = p[i].X, yi = p[i].Y, xj = p[j].X, yj = p[j].Y;
            if ((yi > point.Y) != (yj > point.Y) && point.X < xi + (xj - xi) * (point.Y - yi) / (yj - yi)) inside = !inside;
        }
        return inside;
    }

    /// <summary>Inside the rectangle of the corners, borders included.</summary>
    public bool PointInRect(Vector2 point) =>
        point.X >= _rectMin.X && point.X <= _rectMax.X && point.Y >= _rectMin.Y && point.Y <= _rectMax.Y;

    protected override void OnUpdate()
    {
        var objects = m_Objects;
        string tag = gameObject.tag;
        for (int i = objects.Count - 1; i >= 0; i--)
        {
            if (i >= objects.Count) continue;
            var t = objects[i];
            if (!t.IsAlive())
            {
                Forget(t);
                continue;
            }
            if (t.gameObject.tag != tag) continue;
            bool inside = Contains(t.position);
            bool was = m_CurrentObjects.Contains(t);
            if (inside && !was)
            {
                m_CurrentObjects.Add(t);
                OnObjectEnter(t);
            }
            else if (was && !inside)
            {
                m_CurrentObjects.Remove(t);
                OnObjectLeave(t);
            }
        }
    }

    /// <summary>A destroyed object leaves the registry and every area, without calls.</summary>
    static void Forget(Transform t)
    {
        m_Objects.Remove(t);
        foreach (var area in Shared.areas) area.m_CurrentObjects.Remove(t);
    }

    public virtual void OnObjectEnter(Transform t)
    {
        foreach (var action in m_Actions) Run(action, t, enter: true);
    }

    public virtual void OnObjectLeave(Transform t)
    {
        foreach (var action in m_Actions) Run(action, t, enter: false);
    }

    /// <summary>One action's call; a failing action is logged and the next one still runs.</summary>
    void Run(SceneAreaActionBase action, Transform t, bool enter)
    {
        if (!action.IsAlive()) return;
        try
        {
            if (enter) action.OnObjectEnter(t);
            else action.OnObjectLeave(t);
        }
        catch (Exception e)
        {
            GameLog.LogError($"SceneArea {name}: {action.GetType().Name}.{(enter ? nameof(OnObjectEnter) : nameof(OnObjectLeave))} failed for {t.name}: {e.Message}");
        }
    }
}
