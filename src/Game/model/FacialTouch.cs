using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Assets;
using Engine.Graphics;
using Engine.Physics;
using TQ.Core;

namespace TQ.FwGame;

/// <summary>
/// The touch highlight of a face-customisation screen: Lua casts a ray from a screen point to find the face part
/// under it (<see cref="RayCast"/>), selects that part's band of the touch mask (<see cref="SelectPart"/>, each
/// part 1/32 of the mask) or the whole mask (<see cref="ShowAllParts"/>), and the component animates the face
/// material's touch parameters from its curves: a start phase that stops at 1, then loops that wrap into 0..1.
/// </summary>
public class FacialTouch : UIPage
{
    public const string FACIAL_TOUCH_MASK_KEY = "_FACIALTOUCHMASK_ON";
    public const string FACIAL_TOUCH_MASK_PROP = "_FacialTouchMask";
    public const string FACIAL_TOUCH_PARAMS_PROP = "_FacialTouchParams";
    public const string FAVIAL_TOUCH_FLOW_PARAMS_PROP = "_FacialTouchFlowParams";
    public const string FACIAL_TOUCH_POSITION_PROP = "_FacialTouchPos";
    public const float FACIAL_TOUCH_STEP = 0.03125f;

    public Material? material;
    public readonly Dictionary<string, Vector3> centerDict = new(StringComparer.Ordinal);
    public AnimationCurve startCurve = new(new Keyframe(0, 0), new Keyframe(1, 1));
    public AnimationCurve loopCurve = new(new Keyframe(0, 1), new Keyframe(0.5f, 0.5f), new Keyframe(1, 1));
    public AnimationCurve flowCurve = new(new Keyframe(0, 0), new Keyframe(1, 1));
    public bool isPlayingStart, isPlayingLoop;
    public float playingAmount, flowPlayAmount;
    public float playingSpeed = 1, flowPlayingSpeed = 1;
    public Vector3 touchCenter;
    public Texture2D? touchMask;
    public Camera? castCamera;
    public int castLayer = Physics.DefaultRaycastLayers;
    /// <summary>Kept for the scripts that subscribe; nothing raises it.</summary>
    public Action<int>? actionClick;
    bool _centred;

    public void SetFaceMaterial(Material? material)
    {
        this.material = material;
        if (material is not null && enabled) Apply(material);
    }

    void Apply(Material m)
    {
        m.EnableKeyword(FACIAL_TOUCH_MASK_KEY);
        m.SetTexture(FACIAL_TOUCH_MASK_PROP, touchMask);
    }

    protected override void OnEnable()
    {
        if (material is not null) Apply(material);
    }

    protected override void OnDisable()
    {
        if (material is null) return;
        material.DisableKeyword(FACIAL_TOUCH_MASK_KEY);
        material.SetTexture(FACIAL_TOUCH_MASK_PROP, null);
    }

    protected override void OnStart() => GatherCentres();

    /// <summary>Each face part's collider centre, in this component's local space.</summary>
    public void GatherCentres()
    {
        _centred = true;
        foreach (var c in gameObject.GetComponentsInChildren<MeshCollider>(true))
        {
            if (c.sharedMesh is not { } mesh) continue;
            var (lo, hi) = mesh.bounds;
            var world = c.transform.TransformPoint((lo + hi) * 0.5f);
            centerDict[c.gameObject.name] = transform.InverseTransformPoint(world);
        }
    }

    /// <summary>The name of the face part's collider under the screen point, or none.</summary>
    public string? RayCast(float x, float y)
    {
        var camera = castCamera.IsAlive() ? castCamera : Camera.main;
        if (camera is null) return null;
        var ray = camera.ScreenPointToRay(new Vector2(x, y));
        return Physics.Raycast(ray, out var hit, float.PositiveInfinity, castLayer) ? hit.collider.gameObject.name : null;
    }

    public void SelectPart(string? key)
    {
        if (string.IsNullOrEmpty(key) || material is null) return;
        if (!_centred) GatherCentres();
        var first = key.Split('#')[0];
        if (!int.TryParse(first, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int n)) n = 0;
        var p = material.GetVector(FACIAL_TOUCH_PARAMS_PROP);
        (p.X, p.Y) = n == -1 ? (0f, 1f) : (n * FACIAL_TOUCH_STEP, n * FACIAL_TOUCH_STEP + FACIAL_TOUCH_STEP);
        material.SetVector(FACIAL_TOUCH_PARAMS_PROP, p);
        if (centerDict.TryGetValue(key, out var centre)) touchCenter = centre;
        playingAmount = 0;
        flowPlayAmount = 0;
        isPlayingStart = false;
        isPlayingLoop = true;
        Sample(0);
    }

    public void ShowAllParts()
    {
        if (material is null) return;
        var p = material.GetVector(FACIAL_TOUCH_PARAMS_PROP);
        (p.X, p.Y) = (0f, 1f);
        material.SetVector(FACIAL_TOUCH_PARAMS_PROP, p);
        playingAmount = 0;
        isPlayingStart = true;
        isPlayingLoop = false;
        Sample(0);
    }

    protected override void OnUpdate() => Sample(Time.deltaTime);

    static float Wrap(float v) => v - MathF.Floor(v);

    /// <summary>One step of the phases by <paramref name="dt"/> seconds.</summary>
    public void Sample(float dt)
    {
        if (material is null) return;
        var p = material.GetVector(FACIAL_TOUCH_PARAMS_PROP);
        if (isPlayingStart)
        {
            playingAmount += dt * playingSpeed;
            if (playingAmount > 1)
            {
                playingAmount = 1;
                isPlayingStart = false;
            }
            p.Z = startCurve.Evaluate(playingAmount);
            material.SetVector(FACIAL_TOUCH_PARAMS_PROP, p);
        }
        if (isPlayingLoop)
        {
            playingAmount = Wrap(playingAmount + dt * playingSpeed);
            p.Z = loopCurve.Evaluate(playingAmount);
            material.SetVector(FACIAL_TOUCH_PARAMS_PROP, p);
            flowPlayAmount = Wrap(flowPlayAmount + dt * flowPlayingSpeed);
            var f = material.GetVector(FAVIAL_TOUCH_FLOW_PARAMS_PROP);
            f.X = flowCurve.Evaluate(flowPlayAmount);
            material.SetVector(FAVIAL_TOUCH_FLOW_PARAMS_PROP, f);
            var pos = transform.TransformPoint(touchCenter);
            material.SetVector(FACIAL_TOUCH_POSITION_PROP, new Vector4(pos, 0));
        }
    }
}
