using System.Numerics;
using Engine;
using Engine.Graphics;
using NLua;
using Platform.Lua;
using TQ.Core;

namespace TQ.Panel;

/// <summary>
/// The character display page's controller: the input manager's avatar drags turn the selected avatar about its own
/// up axis, and its zoom gestures change the main camera's field of view within [<see cref="minFov"/>,
/// <see cref="maxFov"/>] (a step that would leave the range is not taken). It listens only while enabled, so a page
/// shown again does not hear each gesture twice.
/// </summary>
public class DisplayController : UIPage
{
    public float sensitivityScale = 0.4f;
    public float maxRotateAngle = 10;
    public float delaySpeed = 3;
    public float rotateSensitivityH = 0.3f;
    int avatarTransformIndex;
    readonly Dictionary<int, Transform> avatarTransformList = new();
    public float minFov = 30;
    public float maxFov = 100;
    public float fovPer = 0.1f;
    public bool needAddUpDelta;

    TQ.Mgr.InputManager? _subscribed;

    public void ScaleCamera(float delta)
    {
        if (Camera.main is not { } camera) return;
        float f = camera.fieldOfView + fovPer * delta;
        if (f >= minFov && f <= maxFov) camera.fieldOfView = f;
    }

    /// <summary>Adds the table's "transform" under its "index" (0 when missing); an index already taken keeps its first transform.</summary>
    public void AddAvatarTransform(LuaTable proxy)
    {
        int index = LuaTables.Get(proxy, "index", 0);
        if (avatarTransformList.ContainsKey(index)) return;
        if (proxy["transform"] is Transform t) avatarTransformList[index] = t;
    }

    public void SetAvatarIndex(int index)
    {
        if (avatarTransformList.TryGetValue(index, out var t) && t.IsAlive()) avatarTransformIndex = index;
    }

    public void DragAvatar(Vector2 delta)
    {
        if (!avatarTransformList.TryGetValue(avatarTransformIndex, out var t) || !t.IsAlive()) return;
        t.localRotation *= Rotations.Euler(0, delta.X * rotateSensitivityH * -2, 0);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Subscribe();
    }

    protected override void OnDisable()
    {
        Unsubscribe();
        base.OnDisable();
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        Unsubscribe();
    }

    void Subscribe()
    {
        if (_subscribed is not null || FrameworkFacade.inputManager is not { } input) return;
        input.eventInGameAvaterDrag += DragAvatar;
        input.eventInGameCameraZoom += ScaleCamera;
        _subscribed = input;
    }

    void Unsubscribe()
    {
        if (_subscribed is not { } input) return;
        input.eventInGameAvaterDrag -= DragAvatar;
        input.eventInGameCameraZoom -= ScaleCamera;
        _subscribed = null;
    }
}
