using Engine;
using Engine.Graphics;
using Engine.UI;
using Platform.Tweens;
using TQ.Core;
using TQ.Mgr;

namespace Client;

/// <summary>Scenes the client carries itself: the splash scene it opens in, the boot scene "Init" (whose boot object starts the boot assembly loader), an empty scene, the animation demo and the developers' path scene.</summary>
public static class BuiltInScenes
{
    public const string Empty = "Empty";
    public const string Splash = "Splash";

    /// <summary>The colour the empty scene's camera clears to.</summary>
    public static readonly Color EmptyClearColor = Color.FromBytes(24, 36, 60);

    /// <summary>The bar that fades in during the splash animation.</summary>
    public const string SplashLogoName = "SplashLogo";

    /// <summary>The colour behind the splash and the boot screen.</summary>
    public static readonly Color BootClearColor = Color.FromBytes(0, 0, 0);

    public static void Register()
    {
        Engine.Navigation.NavigationDemo.Register();
        Scenes.RegisterBuiltIn(Empty, _ => AddCamera(EmptyClearColor));
        Scenes.RegisterBuiltIn(Splash, _ =>
        {
            AddCamera(BootClearColor);
            var canvas = RectTransform.Create(SplashVideo.CanvasName);
            canvas.gameObject.AddComponent<Canvas>();
            var image = RectTransform.Create(SplashVideo.ImageName, canvas);
            image.Stretch();
            image.gameObject.AddComponent<Image>();
            image.gameObject.SetActive(false);
            var logo = RectTransform.Create(SplashLogoName, canvas);
            logo.sizeDelta = new System.Numerics.Vector2(480, 96);
            logo.gameObject.AddComponent<Image>().color = new Color(0.95f, 0.75f, 0.3f, 0);
            var splash = new GameObject("Splash");
            var fade = splash.AddComponent<AlphaTween>();
            (fade.target, fade.from, fade.to, fade.duration, fade.ease) = (logo.gameObject, 0, 1, 1.5f, Ease.OutQuad);
            splash.AddComponent<SplashVideo>();
        });
        Scenes.RegisterBuiltIn(GlobalGenerator.START_SCENE, _ =>
        {
            // The boot assembly loader runs first and adds the start-up component to this object when it is done.
            new GameObject("GlobalGenerator").AddComponent<TQ.Utility.HotFixBoot>();
            AddCamera(BootClearColor);
        });
        AnimationDemo.Register();
        Framework.PathsDemo.Register();
    }

    static void AddCamera(Color clear)
    {
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        var camera = go.AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = clear;
    }
}
