using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Graphics;
using Framework;
using NLua;
using TQ.Core;
using TQ.Entites;
using TQ.Utility;

namespace TQ.Panel;

/// <summary>
/// A head label: a world-space object under the 3D root that follows a point above its entity (or a named bone),
/// turns with the world camera, scales with its depth so that its size on the screen stays the same, and hides by its
/// distance to the local player. <see cref="Init"/> binds it and registers it with <see cref="TopLogoDepthSort"/>,
/// which places every registered label late in each frame.
/// </summary>
public class TopLogo : UIPage
{
    public const string ScalerName = "Scaler";
    public const string TopLogoOffsetField = "topLogoOffset";
    public const string ZTestOffMaterialPath = "Shader/Materials/UIZTestOff.mat";

    Entity? _entity;
    public Vector3 offset;
    public Vector3 offsetExtra;
    public float visibleNear = 0.5f;
    public float truelySightDistance = 40;
    public float visibleFar = 30;
    public bool visibleInFar = true;
    public bool visible = true;
    public float scaleByDistance;
    public float offsetByDistance = 0.3f;
    public Camera? uiCamera;
    public bool isTalking;
    public Transform? holdTransform;
    public Transform? topLogoTransform;
    public Transform? scalerTransform;
    public Transform? entityTransform;
    public Vector3 prevPos;
    public Vector3 topLogoPosition;
    bool _topMost;
    public Camera? mainCamera;
    public Action? onUpdatePosition;
    /// <summary>Set by the placement when it put the label in place this frame; the registry reads and clears it.</summary>
    internal bool placedNow;
    Renderer[]? _drawnParts;

    /// <summary>The entity the label belongs to; a kind may keep only entities of its own class.</summary>
    public virtual Entity? entity
    {
        get => _entity;
        set => _entity = value;
    }

    public bool topMost
    {
        get => _topMost;
        protected set => _topMost = value;
    }

    /// <summary>The world camera every label faces and measures its depth from; fetched from the UI manager when it is gone.</summary>
    public static Camera? worldCamera
    {
        get => TopLogoShared.current.worldCamera;
        set => TopLogoShared.current.worldCamera = value;
    }

    /// <summary>
    /// The shared material of labels drawn over the scene; loaded on the first read that finds none, and kept only
    /// when the load gives a material, so a failed load is tried again on the next read.
    /// </summary>
    public static Material? toplogoZTestOffMaterial
    {
        get
        {
            var shared = TopLogoShared.current;
            if (shared.zTestOffMaterial.IsAlive()) return shared.zTestOffMaterial;
            if (AppFacade.resManager is not { } resources) return null;
            var request = resources.LoadAsset(ZTestOffMaterialPath, typeof(Material), -1);
            if (request.asset is not Material material)
            {
                request.Dispose();
                return null;
            }
            shared.zTestOffRequest?.Dispose();
            shared.zTestOffRequest = request;
            return shared.zTestOffMaterial = material;
        }
    }

    /// <summary>
    /// Binds the label to <paramref name="ent"/>: follows its position agent at its proxy's "topLogoOffset" height,
    /// registers and places it. False when the label already belongs to it; false, with the entity cleared, for none.
    /// The position and height come from the argument, so a kind that keeps no entity of that class still follows it.
    /// </summary>
    public virtual bool Init(Entity? ent, bool topMost)
    {
        if (ReferenceEquals(entity, ent)) return false;
        entity = ent;
        if (ent is null) return false;
        entityTransform = ent.positionAgent;
        topLogoTransform = transform;
        scalerTransform = transform.Find(ScalerName);
        _topMost = topMost;
        _drawnParts = null;
        offset = new Vector3(0, ent.GetField(TopLogoOffsetField, 0f), 0);
        prevPos = Vector3.Zero;
        mainCamera = Camera.main;
        TopLogoDepthSort.RegisterTopLogo(this);
        UpdateToplogoPosition();
        return true;
    }

    /// <summary>Kinds that follow a plain transform take it from the proxy here; the entity labels ignore it.</summary>
    public virtual void SetLuaProperty(LuaTable? proxy) { }

    /// <summary>Places the label now; without a position agent, or while not <see cref="visible"/>, it keeps its place and state.</summary>
    public virtual void UpdateToplogoPosition()
    {
        if (entityTransform.IsAlive() && visible) Update3DToplogoPosition();
    }

    /// <summary>
    /// Follows the bone (or else the position agent) plus <see cref="offset"/>, faces the world camera and scales by
    /// the depth in front of it; switched off within <see cref="visibleNear"/> of the local player, and beyond
    /// <see cref="visibleFar"/> unless <see cref="visibleInFar"/>. Without a world camera or local player nothing changes.
    /// </summary>
    public virtual void Update3DToplogoPosition()
    {
        var follow = holdTransform.IsAlive() ? holdTransform : entityTransform.IsAlive() ? entityTransform : null;
        if (follow is not null) topLogoPosition = follow.position + offset;
        var camera = worldCamera;
        if (!camera.IsAlive()) worldCamera = camera = AppFacade.uiManager?.worldCamera;
        if (!camera.IsAlive()) return;
        if (EntityMainPlayer.p is not { } player || !player.IsAlive() || !player.positionAgent.IsAlive()) return;
        float d = Vector3.Distance(topLogoPosition, player.positionAgent!.position);
        var eye = camera!.transform;
        float depth = Vector3.Dot(topLogoPosition - eye.position, eye.forward);
        var self = topLogoTransform.IsAlive() ? topLogoTransform! : transform;
        if (d <= visibleNear || (d >= visibleFar && !visibleInFar))
        {
            if (gameObject.activeSelf) gameObject.SetActive(false);
            return;
        }
        if (!gameObject.activeSelf) gameObject.SetActive(true);
        self.position = topLogoPosition;
        self.eulerAngles = eye.eulerAngles;
        self.localScale = new Vector3(depth, depth, depth);
        placedNow = true;
    }

    /// <summary>
    /// The pixel box (x0, y0, x1, y1, from the bottom-left of the screen) that the drawn parts under
    /// <paramref name="part"/> (the label itself when none) cover in the world camera now; zero when nothing under it
    /// is drawn, it is behind the camera or there is no camera.
    /// </summary>
    public Vector4 ScreenBox(Transform? part)
    {
        var camera = worldCamera;
        if (!camera.IsAlive()) return Vector4.Zero;
        var drawn = part is null || part == transform ? DrawnParts() : part.gameObject.GetComponentsInChildren<Renderer>();
        return ScreenBoxOf(drawn, camera!, out var box) ? box : Vector4.Zero;
    }

    internal bool TryScreenBox(Camera camera, out Vector4 box) => ScreenBoxOf(DrawnParts(), camera, out box);

    // The template's renderers, taken once per binding: a destroyed one makes the label look again.
    Renderer[] DrawnParts()
    {
        if (_drawnParts is not null)
        {
            bool whole = true;
            foreach (var r in _drawnParts) whole &= r.IsAlive();
            if (whole) return _drawnParts;
        }
        return _drawnParts = gameObject.GetComponentsInChildren<Renderer>(true);
    }

    // The corners of each drawn mesh's own bounds, projected: a label facing the camera gets its exact box.
    static bool ScreenBoxOf(Renderer[] drawn, Camera camera, out Vector4 box)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var r in drawn)
        {
            if (!r.IsAlive() || !r.isActiveAndEnabled || r.drawnMesh is not { } mesh) continue;
            var (lo, hi) = mesh.bounds;
            var toWorld = r.localToWorldMatrix;
            for (int corner = 0; corner < 8; corner++)
            {
                var local = new Vector3((corner & 1) == 0 ? lo.X : hi.X, (corner & 2) == 0 ? lo.Y : hi.Y, (corner & 4) == 0 ? lo.Z : hi.Z);
                var s = camera.WorldToScreenPoint(Vector3.Transform(local, toWorld));
                if (s.Z <= 0)
                {
                    box = Vector4.Zero;
                    return false;
                }
                min = Vector2.Min(min, new Vector2(s.X, s.Y));
                max = Vector2.Max(max, new Vector2(s.X, s.Y));
            }
        }
        bool any = min.X <= max.X;
        box = any ? new Vector4(min.X, min.Y, max.X, max.Y) : Vector4.Zero;
        return any;
    }

    /// <summary>Grows the "Scaler" child with the depth of the label's point and lifts it by the same depth.</summary>
    public void SetTopScaleAndOffset()
    {
        if (AppFacade.uiManager is not { } ui || !scalerTransform.IsAlive()) return;
        float w = PUtil.WorldToUI(topLogoPosition, ui.World2UI).W;
        scalerTransform!.localScale = Vector3.One * (w * scaleByDistance + 1);
        scalerTransform.localPosition = new Vector3(0, w * offsetByDistance, 0);
    }

    /// <summary>Follows the entity's bone of that name from now on; a missing bone makes the label follow the position agent again.</summary>
    public void SetTopLogoHoldPosition(string hpName)
    {
        if (entity is { } owner) holdTransform = owner.GetBone(hpName);
    }

    /// <summary>Stops the placement until the label is registered again.</summary>
    public void Unregister() => TopLogoDepthSort.UnregisterTopLogo(this);

    /// <summary>What a kind does to its local scale on its own events.</summary>
    public virtual void SetLocalScale() { }

    protected override void OnDestroyed()
    {
        prevPos = Vector3.Zero;
        offset = Vector3.Zero;
        TopLogoDepthSort.UnregisterTopLogo(this);
        base.OnDestroyed();
        entity = null;
    }
}

/// <summary>What all head labels of a running world share: the world camera, the z-test-off material and the registry.</summary>
public sealed class TopLogoShared
{
    public Camera? worldCamera;
    public Material? zTestOffMaterial;
    public BaseRequest? zTestOffRequest;
    public TopLogoDepthSort? registry;

    public static TopLogoShared current => World.Current.GetSystem<TopLogoShared>();
}
