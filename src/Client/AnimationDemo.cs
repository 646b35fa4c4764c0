using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Assets;
using Engine.Graphics;

namespace Client;

/// <summary>
/// The built-in scene "animation-demo": the sample character from the package's bundles, played by its controller
/// through idle, walk and attack over and over, seen from the side. It logs each state it enters and each whole
/// second, so runs can take screenshots at known moments.
/// </summary>
public static class AnimationDemo
{
    public const string SceneName = "animation-demo";

    public static void Register() => Scenes.RegisterBuiltIn(SceneName, _ => Build());

    static void Build()
    {
        var camera = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = BuiltInScenes.EmptyClearColor;
        camera.transform.position = new Vector3(0, 0, -1);
        var sun = new GameObject("sun").AddComponent<Light>();
        sun.transform.rotation = Quaternion.CreateFromYawPitchRoll(0.6f, 0.7f, 0);
        RenderSettings.current.ambientLight = new Color(0.45f, 0.45f, 0.5f);

        var bundles = Path.Combine(App.streamingAssetsPath, "bundles");
        var models = Bundle.Open(Path.Combine(bundles, "models/character.gltf.bundle"));
        var anim = Bundle.Open(Path.Combine(bundles, "anim.bundle"));
        var model = models?.LoadAsset<Model>("character");
        var controller = anim?.LoadAsset<AnimatorController>("character");
        if (model is null || controller is null)
        {
            Log.Error($"{SceneName}: the character model or controller is missing from {bundles}");
            return;
        }
        var character = model.Instantiate(new Vector3(0, -1, 3), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2.4f));
        var animator = character.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        character.AddComponent<Cycle>();
    }

    /// <summary>Drives the controller's parameters: idle for 1.5 s, walk for 3 s, then an attack, and again.</summary>
    sealed class Cycle : Script
    {
        const float Period = 6f;
        Animator? _animator;
        float _time;
        int _second = -1;
        bool _attacked;
        string _state = "";

        protected override void OnStart() => _animator = GetComponent<Animator>();

        protected override void OnUpdate()
        {
            if (_animator is null) return;
            _time += Time.deltaTime;
            float phase = _time % Period;
            _animator.SetBool("moving", phase is >= 1.5f and < 4.5f);
            if (phase >= 4.5f && !_attacked) { _animator.SetTrigger("attack"); _attacked = true; }
            if (phase < 4.5f) _attacked = false;

            var state = _animator.GetCurrentAnimatorStateInfo(0).name;
            if (state != _state) Log.Info($"{SceneName}: state {_state = state}");
            if ((int)_time != _second) Log.Info($"{SceneName}: second {_second = (int)_time} ({state})");
        }
    }
}
