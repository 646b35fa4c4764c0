using System.Collections;
using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Graphics;
using Engine.UI;
using TQ.Const;
using TQ.Core;

namespace Brevant.Panel;

/// <summary>
/// The battle HUD's floating movement stick: background and knob appear where a finger goes down in the hot areas
/// and stay inside "MoveArea"; while held, the direction is reported every frame (unit length unless
/// <see cref="returnNormalized"/> is off inside the range), idle frames report (0, 0), and the axes "Horizontal" and
/// "Vertical" take precedence over the finger. It also reports rapid back-and-forth movement as a shake and forwards
/// taps. Positions are in canvas units of the root canvas (screen pixels over the scaler's factor).
/// </summary>
public class JoyStick : UIPage, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public bool defaultShowJoyStick = true;
    public Action<float, float>? actionNavigateChange;
    public Action<Vector2>? onClickHandler;
    public Action? actionInputShake;
    public Transform? stickLight;
    public Image? joyStickHandler;
    public Image? background;
    float adjuestStickRange;
    float sqrAdjuestStickRange;
    bool isKeyNavigateActive;
    public bool ignoreProcessKey;
    public bool returnNormalized = true;
    bool isTouch;
    bool isInitStickPosition;
    int fingerId;
    Transform? stickTransform;
    Transform? backgroundTransform;
    Vector2 centerPoint;
    Vector2 naviValue;
    public float widthPercent = 1;
    public float heightPrecent = 1;
    public Color bkgPressColor = Color.white;
    public Color bkgReleaseColor = new(1, 1, 1, 0.6f);
    public Sprite? touchSprite;
    public Sprite? untouchedSprite;
    Vector2 pos;
    RectTransform? moveAreaRect;
    RectTransform? hotAreaRect;
    RectTransform? hotAreaRect2;
    public float stickRadius = 30;
    public float backgroundRadius = 90;
    public float stickRange;
    public float resetStickPosRedius = 1;
    int cacheHeight, cacheWidth;
    public float heightPercentage = 0.353f;
    public float heightPercentage2 = 0.469f;
    public float hotAreaRate = 1.643f;
    public float hotAreaRate2 = 0.857f;
    Vector3 cacheMovePosition;
    float cacheMoveHeight, cacheMoveWidth;
    int originScreenWidth, originScreenHeight;
    CanvasScaler? canvasScaler;
    Camera? uiCamera;
    public float shekeThreshold = 30;
    public float shakeTimer = 1;
    public float keyFactor = 2.5f;
    bool _isInputShakeActive;
    double shakeStartTime;
    float shakeAccumulate;
    Vector3 lastDir;
    Routine? _shakeRoutine;

    /// <summary>The direction of the current frame.</summary>
    public Vector2 direction => naviValue;

    /// <summary>The canvas position of the stick's centre.</summary>
    public Vector2 center => centerPoint;

    /// <summary>Whether a finger or the mouse holds the stick.</summary>
    public bool touched => isTouch;

    public bool isInputShakeActive
    {
        get => _isInputShakeActive;
        set
        {
            _isInputShakeActive = value;
            if (!value) return;
            ResetShakeWindow();
            // One detection routine per stick: switching on again while it runs only restarts the window.
            if (gameObject.activeInHierarchy && (_shakeRoutine is null || _shakeRoutine.IsDone)) _shakeRoutine = StartRoutine(ShakeDetect());
        }
    }

    protected override void OnStart()
    {
        originScreenWidth = GameConst.originScreenWidth > 0 ? GameConst.originScreenWidth : Screen.width;
        originScreenHeight = GameConst.originScreenHeight > 0 ? GameConst.originScreenHeight : Screen.height;
        var root = TQ.AppFacade.uiManager?.uiRootCanvas?.gameObject ?? GameObject.Find("UICanvas");
        canvasScaler = root?.GetComponent<CanvasScaler>();
        uiCamera = TQ.AppFacade.uiManager?.uiCamera ?? root?.transform.Find("Camera")?.gameObject.GetComponent<Camera>();
        moveAreaRect = transform.Find("MoveArea") as RectTransform;
        hotAreaRect = transform.Find("HotArea") as RectTransform;
        hotAreaRect2 = transform.Find("HotArea2") as RectTransform;
        stickTransform = joyStickHandler?.transform;
        backgroundTransform = background?.transform;
        SetColor(bkgReleaseColor);
        SetStickShown(defaultShowJoyStick);
        stickLight?.gameObject.SetActive(false);
        CacheMoveArea();
        UpdateAnchors();
        SizeHotAreas();
    }

    public void UpdateAnchors()
    {
        adjuestStickRange = backgroundRadius - stickRadius;
        sqrAdjuestStickRange = adjuestStickRange * adjuestStickRange;
    }

    public void ResetHotArea() => cacheHeight = 0;

    public void SetNotifyNaviChange(Action<float, float>? act) => actionNavigateChange = act;

    /// <summary>Uses the given screen size in place of the one recorded at start-up (a resized window, tests).</summary>
    public void SetScreenSize(int width, int height)
    {
        originScreenWidth = width;
        originScreenHeight = height;
    }

    void CacheMoveArea()
    {
        if (moveAreaRect is null) return;
        cacheMovePosition = moveAreaRect.position;
        cacheMoveHeight = moveAreaRect.rect.height;
        cacheMoveWidth = moveAreaRect.rect.width;
    }

    void SizeHotAreas()
    {
        if (originScreenHeight == cacheHeight && originScreenWidth == cacheWidth) return;
        if (originScreenWidth <= 0 || originScreenHeight <= 0) return;
        float h = originScreenHeight, w = originScreenWidth;
        float a = heightPercentage * h * hotAreaRate / w * 1334;
        if (hotAreaRect is not null) hotAreaRect.sizeDelta = new Vector2(a, a / hotAreaRate);
        float b = hotAreaRate2 * (heightPercentage2 * h) / w * 1334;
        if (hotAreaRect2 is not null) hotAreaRect2.sizeDelta = new Vector2(b, b / hotAreaRate2);
        cacheHeight = originScreenHeight;
        cacheWidth = originScreenWidth;
        CacheMoveArea();
    }

    float PixelsPerCanvasUnit
    {
        get
        {
            if (canvasScaler is null) return 1;
            float factor = canvasScaler.ScaleFor(new Vector2(Screen.width, Screen.height));
            return factor > 0 ? factor : 1;
        }
    }

    public Vector2 ScenePositionToCanvasPosition(Vector2 p) => p / PixelsPerCanvasUnit;

    public Vector2 CanvasPositionToScenePosition(Vector2 p) => p * PixelsPerCanvasUnit;

    public Vector2 CanvasPositionToWorldPosition(Vector2 p)
    {
        var screen = CanvasPositionToScenePosition(p);
        if (uiCamera is null) return screen;
        var world = uiCamera.ScreenToWorldPoint(new Vector3(screen, 0));
        return new Vector2(world.X, world.Y);
    }

    public Vector2 WorldPositionToCanvasPosition(Vector2 p)
    {
        var screen = CameraProjection.WorldToScreen(uiCamera, new Vector3(p, 0));
        return ScenePositionToCanvasPosition(new Vector2(screen.X, screen.Y));
    }

    /// <summary>Keeps a circle of radius <paramref name="r"/> about <paramref name="p"/> inside the move area, the same depth on every side.</summary>
    public Vector2 ClampPosition(Vector2 p, float r)
    {
        if (moveAreaRect is null) return p;
        var c = WorldPositionToCanvasPosition(new Vector2(cacheMovePosition.X, cacheMovePosition.Y));
        float halfW = cacheMoveWidth / 2, halfH = cacheMoveHeight / 2;
        return new Vector2(Clamp(p.X, c.X - halfW + r, c.X + halfW - r), Clamp(p.Y, c.Y - halfH + r, c.Y + halfH - r));
    }

    // A range narrower than the circle keeps the circle at the area's centre line.
    static float Clamp(float v, float min, float max) => min > max ? (min + max) / 2 : Math.Clamp(v, min, max);

    public static float VectorAngle(Vector2 from, Vector2 to)
    {
        float lengths = from.Length() * to.Length();
        if (lengths < 1e-12f) return 0;
        float angle = MathF.Acos(Math.Clamp(Vector2.Dot(from, to) / lengths, -1, 1)) * 180 / MathF.PI;
        float crossZ = from.X * to.Y - from.Y * to.X;
        return crossZ > 0 ? angle : -angle;
    }

    protected override void OnUpdate()
    {
        SizeHotAreas();
        if (!ignoreProcessKey) ProcessKeys();
        ProcessStick();
    }

    void ProcessKeys()
    {
        var axes = new Vector2(Input.GetAxis("Horizontal"), Input.GetAxis("Vertical"));
        naviValue = axes == Vector2.Zero ? Vector2.Zero : Vector2.Normalize(axes);
        if (naviValue != Vector2.Zero)
        {
            isKeyNavigateActive = true;
            actionNavigateChange?.Invoke(naviValue.X, naviValue.Y);
        }
        else if (isKeyNavigateActive)
        {
            isKeyNavigateActive = false;
            actionNavigateChange?.Invoke(0, 0);
        }
    }

    Vector2 InputPosition()
    {
        int count = Input.touchCount;
        if (count == 0) return Input.mousePosition;
        for (int i = 0; i < count; i++)
        {
            var t = Input.GetTouch(i);
            if (t.fingerId == fingerId) return t.position;
        }
        return Vector2.Zero;
    }

    void ProcessStick()
    {
        if (isKeyNavigateActive) return;
        if (!isTouch)
        {
            actionNavigateChange?.Invoke(0, 0);
            return;
        }
        var t = InputPosition();
        if (t == Vector2.Zero)
        {
            OnActionRelease();
            return;
        }
        var p = ScenePositionToCanvasPosition(t);
        var d = p - centerPoint;
        var k = ClampPosition(p, stickRadius);
        if (!isInitStickPosition)
        {
            if (d.LengthSquared() >= resetStickPosRedius)
            {
                InitStickPosition();
                isInitStickPosition = true;
            }
            return;
        }
        Vector2 value, s;
        if (d.LengthSquared() >= sqrAdjuestStickRange)
        {
            value = Vector2.Normalize(d);
            s = ClampPosition(centerPoint + value * adjuestStickRange, stickRadius);
        }
        else
        {
            value = adjuestStickRange > 0 ? d / adjuestStickRange : Vector2.Zero;
            if (returnNormalized && value != Vector2.Zero) value = Vector2.Normalize(value);
            s = k;
        }
        naviValue = value;
        actionNavigateChange?.Invoke(value.X, value.Y);
        PlaceAt(stickTransform, s);
        if (stickLight is not null)
        {
            if (backgroundTransform is not null) stickLight.position = backgroundTransform.position;
            if (d != Vector2.Zero && !stickLight.gameObject.activeSelf) stickLight.gameObject.SetActive(true);
            stickLight.localEulerAngles = new Vector3(0, 0, VectorAngle(Vector2.UnitY, s - centerPoint));
        }
    }

    void InitStickPosition()
    {
        PlaceAt(stickTransform, ClampPosition(pos, stickRadius));
        PlaceAt(backgroundTransform, ClampPosition(pos, backgroundRadius));
    }

    // The depth on the canvas plane stays; only x and y come from the canvas position.
    void PlaceAt(Transform? target, Vector2 canvas)
    {
        if (target is null) return;
        var world = CanvasPositionToWorldPosition(canvas);
        target.position = new Vector3(world, target.position.Z);
    }

    /// <summary>The canvas position of an object of the stick (the knob, the background).</summary>
    public Vector2 CanvasPositionOf(Transform target) => WorldPositionToCanvasPosition(new Vector2(target.position.X, target.position.Y));

    public void OnPointerDown(PointerEventData eventData) => OnActionPress(eventData);

    public void OnPointerUp(PointerEventData eventData) => OnActionRelease();

    public void OnPointerClick(PointerEventData eventData) => onClickHandler?.Invoke(eventData.position);

    public void OnActionPress(PointerEventData eventData)
    {
        if (isTouch) return;
        isTouch = true;
        // The root canvas is placed lazily and again after a resize, so the area is read where it is now.
        CacheMoveArea();
        int index = eventData.pointerId;
        if (Input.touchCount > 0 && index >= 0 && index < Input.touchCount) fingerId = Input.GetTouch(index).fingerId;
        pos = ScenePositionToCanvasPosition(InputPosition());
        centerPoint = ClampPosition(pos, backgroundRadius);
        SetColor(bkgPressColor);
        if (touchSprite is not null && joyStickHandler is not null) joyStickHandler.sprite = touchSprite;
        SetStickShown(true);
    }

    public void OnActionRelease()
    {
        isTouch = false;
        isInitStickPosition = false;
        if (stickTransform is not null) stickTransform.localPosition = Vector3.Zero;
        if (backgroundTransform is not null) backgroundTransform.localPosition = Vector3.Zero;
        SetColor(bkgReleaseColor);
        naviValue = Vector2.Zero;
        if (untouchedSprite is not null && joyStickHandler is not null) joyStickHandler.sprite = untouchedSprite;
        SetStickShown(defaultShowJoyStick);
        stickLight?.gameObject.SetActive(false);
    }

    void SetColor(Color color)
    {
        if (joyStickHandler is not null) joyStickHandler.color = color;
        if (background is not null) background.color = color;
    }

    void SetStickShown(bool shown)
    {
        joyStickHandler?.gameObject.SetActive(shown);
        background?.gameObject.SetActive(shown);
    }

    // The scripts' shake window length stays as they set it.
    void ResetShakeWindow()
    {
        shakeAccumulate = 0;
        shakeStartTime = World.Current.Time.realtimeSinceStartup;
        lastDir = Vector3.Zero;
    }

    IEnumerator ShakeDetect()
    {
        while (true)
        {
            yield return null;
            if (!_isInputShakeActive) yield break;
            if (World.Current.Time.realtimeSinceStartup - shakeStartTime > shakeTimer) ResetShakeWindow();
            var v = new Vector3(naviValue, 0);
            shakeAccumulate += (lastDir - v).LengthSquared() * keyFactor;
            lastDir = v;
            if (shakeAccumulate > shekeThreshold)
            {
                ResetShakeWindow();
                actionInputShake?.Invoke();
            }
        }
    }

    protected override void OnDisable()
    {
        if (isTouch) OnActionRelease();
        _shakeRoutine = null;
        base.OnDisable();
    }

    protected override void OnDestroyed()
    {
        actionNavigateChange = null;
        onClickHandler = null;
        actionInputShake = null;
        base.OnDestroyed();
    }
}
