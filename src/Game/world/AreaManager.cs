using System.Numerics;
using Engine;
using Engine.Physics;
using NLua;
using Platform.Lua;
using TQ.Core;
using TQ.Utility;

namespace TQ.Mgr;

/// <summary>
/// Keeps the named layers of flat areas (circles and polygons in the ground plane) that Lua describes and tells
/// Lua when a registered transform enters, leaves or changes area. An exclusive layer puts a transform in at most
/// one area, the first in creation order that holds it; an additive one in every area that holds it. Each
/// listener keeps its own record of the areas it is in, so two listeners of one layer are told apart. Listeners
/// are tested every frame in registration order.
/// </summary>
public class AreaManager : UIPage
{
    public const string TAG = "AreaManager";
    public const int CIRCLE_AREA_SHAPE = 1;
    public const int POLYGEN_AREA_SHAPE = 2;

    /// <summary>One area of a layer, as Lua sees it; <see cref="casted"/> is true while some listener is inside.</summary>
    public sealed class Area
    {
        public int layerId;
        public int areaId;
        public string content = "";
        public bool casted;
        public FlatShape? collider;
        internal int inside;

        internal void Enter() => casted = ++inside > 0;
        internal void Leave() => casted = (inside = Math.Max(0, inside - 1)) > 0;
    }

    public sealed class AreaLayer
    {
        public int layerId;
        public bool additive;
        public GameObject? root;
        public readonly List<Area> areas = new();
    }

    public sealed class AreaListener
    {
        public Transform? transform;
        public int layerId;
        public AreaLayer? areaLayer;
        public Area? lastArea;
        public Action<Area>? actionAreaEnter;
        public Action<Area>? actionAreaExit;
        public Action<Area?, Area?>? actionAreaChanged;
        public Action<Area>? actionAreaUnregister;
        /// <summary>The areas of an additive layer this listener is in.</summary>
        internal readonly HashSet<Area> inside = new();
    }

    readonly Dictionary<int, AreaLayer> layers = new();
    readonly List<AreaListener> listeners = new();
    Transform? _areaRoot;

    /// <summary>The holder of every layer, kept across scene loads, made on first use.</summary>
    public Transform areaRoot
    {
        get
        {
            if (_areaRoot.IsAlive()) return _areaRoot!;
            var root = new GameObject("AreaRoot");
            KeepAcrossScenes(root);
            return _areaRoot = root.transform;
        }
    }

    /// <summary>Builds a layer from its Lua description ("name", "additive", "areas"); an id in use is refused.</summary>
    public void CreateAreaLayer(int layerId, LuaTable? data)
    {
        if (layers.ContainsKey(layerId))
        {
            GameLog.LogError(TAG, "AreaLayer already exist! layerId = " + layerId);
            return;
        }
        var name = data is null ? "" : LuaTables.Get(data, "name", "");
        var layer = new AreaLayer { layerId = layerId, additive = data is not null && LuaTables.Get(data, "additive", false) };
        var root = new GameObject(name);
        root.transform.SetParent(areaRoot, false);
        root.transform.localPosition = Vector3.Zero;
        root.transform.localRotation = Quaternion.Identity;
        root.transform.localScale = Vector3.One;
        layer.root = root;
        if (data?["areas"] is LuaTable areas)
            for (int i = 1; areas[i] is LuaTable entry; i++) AddArea(layer, i, entry);
        layers[layerId] = layer;
        foreach (var listener in listeners)
            if (listener.layerId == layerId) listener.areaLayer = layer;
    }

    static void AddArea(AreaLayer layer, int id, LuaTable entry)
    {
        int shape = LuaTables.Get(entry, "shape", 0);
        FlatShape collider;
        if (shape == POLYGEN_AREA_SHAPE)
        {
            var points = new List<Vector2>();
            if (entry["points"] is LuaTable list)
                for (int i = 1; list[i] is LuaTable p; i++) points.Add(new Vector2(Number(p[1]), Number(p[2])));
            var polygon = layer.root!.AddComponent<FlatPolygon>();
            polygon.points = points.ToArray();
            collider = polygon;
        }
        else if (shape == CIRCLE_AREA_SHAPE)
        {
            var center = LuaTables.Get(entry, "center", Vector3.Zero);
            var circle = layer.root!.AddComponent<FlatCircle>();
            circle.offset = new Vector2(center.X, center.Z);
            circle.radius = LuaTables.Get(entry, "radius", 1f);
            collider = circle;
        }
        else return;
        layer.areas.Add(new Area { layerId = layer.layerId, areaId = id, content = LuaTables.Get(entry, "content", ""), collider = collider });
    }

    static float Number(object? v) => v switch { long l => l, double d => (float)d, _ => 0f };

    public void RemoveAreaLayer(int layerId)
    {
        if (layers.Remove(layerId, out var layer) && layer.root.IsAlive()) Destroy(layer.root!);
        for (int i = 0; i < listeners.Count; i++)
        {
            var listener = listeners[i];
            if (listener.layerId != layerId || listener.areaLayer is not { } bound) continue;
            if (bound.additive)
            {
                foreach (var area in bound.areas)
                    if (listener.inside.Remove(area))
                    {
                        area.Leave();
                        listener.actionAreaExit?.Invoke(area);
                    }
            }
            else if (listener.lastArea is { } old)
            {
                listener.lastArea = null;
                old.Leave();
                listener.actionAreaExit?.Invoke(old);
                listener.actionAreaChanged?.Invoke(null, old);
            }
            listener.areaLayer = null;
        }
    }

    public void RegisterListener(int layerId, Transform? transform, Action<Area>? actionAreaEnter, Action<Area>? actionAreaExit,
        Action<Area?, Area?>? actionAreaChanged, Action<Area>? actionAreaUnregister)
    {
        listeners.Add(new AreaListener
        {
            layerId = layerId, transform = transform, areaLayer = layers.GetValueOrDefault(layerId),
            actionAreaEnter = actionAreaEnter, actionAreaExit = actionAreaExit,
            actionAreaChanged = actionAreaChanged, actionAreaUnregister = actionAreaUnregister,
        });
    }

    /// <summary>Removes every listener of the layer and transform; each is told only of the areas it was in, by its unregister callback.</summary>
    public void UnregisterListener(int layerId, Transform? transform)
    {
        var removed = new List<AreaListener>();
        for (int i = listeners.Count - 1; i >= 0; i--)
            if (listeners[i].layerId == layerId && listeners[i].transform == transform)
            {
                removed.Insert(0, listeners[i]);
                listeners.RemoveAt(i);
            }
        foreach (var listener in removed)
        {
            if (listener.areaLayer is { additive: true } layer)
            {
                foreach (var area in layer.areas)
                    if (listener.inside.Remove(area))
                    {
                        area.Leave();
                        listener.actionAreaUnregister?.Invoke(area);
                    }
            }
            else if (listener.lastArea is { } last)
            {
                listener.lastArea = null;
                last.Leave();
                listener.actionAreaUnregister?.Invoke(last);
            }
        }
    }

    public Area? CastAreaLayerById(int layerId, Vector2 point) =>
        layers.TryGetValue(layerId, out var layer) ? FirstArea(layer, point.X, point.Y) : null;

    public Area? CastAreaLayerById(int layerId, Vector3 position) =>
        layers.TryGetValue(layerId, out var layer) ? FirstArea(layer, position.X, position.Z) : null;

    static Area? FirstArea(AreaLayer layer, float x, float z)
    {
        foreach (var area in layer.areas)
            if (Holds(area, x, z)) return area;
        return null;
    }

    static bool Holds(Area area, float x, float z)
    {
        if (area.collider.IsAlive()) return area.collider!.Contains(x, z);
        GameLog.LogError(TAG, string.Format("layer {0}: area {1} not destroyed!!!!!!!", area.layerId, area.areaId));
        return false;
    }

    protected override void OnUpdate()
    {
        // A listener registered by a callback is tested in the same pass.
        for (int i = 0; i < listeners.Count; i++)
        {
            var listener = listeners[i];
            if (listener.areaLayer is not { } layer || !listener.transform.IsAlive()) continue;
            var p = listener.transform!.position;
            if (layer.additive) InclusiveTest(listener, layer, p.X, p.Z);
            else ExclusiveTest(listener, layer, p.X, p.Z);
        }
    }

    static void InclusiveTest(AreaListener listener, AreaLayer layer, float x, float z)
    {
        foreach (var area in layer.areas)
        {
            bool inside = Holds(area, x, z);
            if (inside && listener.inside.Add(area))
            {
                listener.actionAreaEnter?.Invoke(area);
                area.Enter();
            }
            else if (!inside && listener.inside.Remove(area))
            {
                listener.actionAreaExit?.Invoke(area);
                area.Leave();
            }
        }
    }

    static void ExclusiveTest(AreaListener listener, AreaLayer layer, float x, float z)
    {
        var now = FirstArea(layer, x, z);
        var old = listener.lastArea;
        if (now == old) return;
        listener.lastArea = now;
        if (old is not null)
        {
            listener.actionAreaExit?.Invoke(old);
            old.Leave();
        }
        if (now is not null)
        {
            listener.actionAreaEnter?.Invoke(now);
            now.Enter();
        }
        listener.actionAreaChanged?.Invoke(now, old);
    }
}
