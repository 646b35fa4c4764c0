using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Audio;
using Engine.UI;
using TQ;
using TQ.Entites;
using TQ.Mgr;
using TQ.FwGame;

namespace Game.Tests.Entities;

/// <summary>
/// The input manager's relay (its ten operations, the desktop's controls that call them, the camera listening) and
/// the audio manager's buses, one-shot and settings messages.
/// </summary>
public sealed class InputAndAudioManagerTests : ActorFixture
{
    public InputAndAudioManagerTests()
    {
        Lua("""EntityConfig.entityTypes.MainPlayer = "EntityMainPlayer" """);
        App.AddManager(typeof(GameManager), null);
        App.AddManager(typeof(InputManager), null);
    }

    public override void Dispose()
    {
        Input.UseInputDevice(null);
        EntityMainPlayer.p = null;
        base.Dispose();
    }

    static InputManager Relay => FrameworkFacade.inputManager!;

    /// <summary>Every event of the manager, recorded as "name:args".</summary>
    static List<string> Record(InputManager m)
    {
        var heard = new List<string>();
        m.eventInGameNaviClick += v => heard.Add($"click:{v.X},{v.Y}");
        m.eventInGameNaviMove += v => heard.Add($"move:{v.X},{v.Y}");
        m.eventInGameFlyDirectionDrag += v => heard.Add($"fly:{v.X},{v.Y}");
        m.eventInGameCameraDragStart += () => heard.Add("dragStart");
        m.eventInGameCameraDrag += v => heard.Add($"drag:{v.X},{v.Y}");
        m.eventInGameCameraDragEnd += () => heard.Add("dragEnd");
        m.eventInGameAvaterDrag += v => heard.Add($"avatar:{v.X},{v.Y}");
        m.eventInGameCameraZoom += d => heard.Add($"zoom:{d}");
        m.eventInGameCameraSetPosition += (a, d) => heard.Add($"setPos:{a.X},{a.Y},{a.Z},{d}");
        m.eventInGameShake += () => heard.Add("shake");
        return heard;
    }

    public static TheoryData<string, string> Operations => new()
    {
        { "InGameNaviClick(1, 2)", "click:1,2" },
        { "InGameNaviMove(0.5, -1)", "move:0.5,-1" },
        { "InGameFlyDirectionDrag(3, 4)", "fly:3,4" },
        { "InGameCameraDragStart()", "dragStart" },
        { "InGameCameraDrag(5, 6)", "drag:5,6" },
        { "InGameCameraDragEnd()", "dragEnd" },
        { "InGameAvaterDrag(7, 8)", "avatar:7,8" },
        { "InGameCameraZoom(-1.5)", "zoom:-1.5" },
        { "InGameCameraSetPosition(10, 20, 30, 4)", "setPos:10,20,30,4" },
        { "InGameShake()", "shake" },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void EachOperation_RaisesItsEventWithItsArguments_OnlyWhenSubscribed(string call, string expected)
    {
        Lua($"FrameworkFacade.inputManager:{call}");          // no subscriber: nothing happens
        var heard = Record(Relay);
        Lua($"FrameworkFacade.inputManager:{call}");
        Assert.Equal([expected], heard);
    }

    [Fact]
    public void TheScripts_CanSubscribeToAnEvent()
    {
        Lua("""
            tapped = nil
            tapHandler = FrameworkFacade.inputManager.eventInGameNaviClick:Add(function(v) tapped = v.X + v.Y end)
            FrameworkFacade.inputManager:InGameNaviClick(3, 4)
            """);
        Assert.Equal(7.0, Convert.ToDouble(Lua("return tapped")));
    }

    sealed class Desk : IInputDevice
    {
        public bool left, right;
        public readonly HashSet<Key> keys = new();
        public Vector2 position = new(100, 100), scroll;
        public bool IsKeyDown(Key key) => keys.Contains(key);
        public bool IsMouseButtonDown(int button) => button == 0 ? left : button == 1 && right;
        public Vector2 MousePosition => position;
        public Vector2 ScrollDelta => scroll;
        public string TypedText => "";
    }

    [Fact]
    public void TheDesktopControls_RaiseTheTapTheStickTheCameraDragAndTheZoom()
    {
        var desk = new Desk();
        Input.UseInputDevice(desk);
        var heard = Record(Relay);
        desk.left = true; Engine.Step();
        desk.left = false; Engine.Step();
        desk.keys.Add(Key.W); desk.keys.Add(Key.Left); Engine.Step();
        desk.keys.Clear(); Engine.Step();
        Engine.Step();                                                  // no stick: nothing more
        desk.right = true; Engine.Step();
        desk.position = new Vector2(110, 95); Engine.Step();
        desk.right = false; Engine.Step();
        desk.scroll = new Vector2(0, 2); Engine.Step();
        Assert.Equal(["click:100,100", "move:-1,1", "move:0,0", "dragStart", "drag:10,-5", "dragEnd", "zoom:-2"], heard);
    }

    [Theory]
    [InlineData(true, 0)]       // a press on a button is the button's
    [InlineData(false, 1)]      // an image that is no control (an input surface) lets the tap through
    public void APressOnAUiControl_RaisesNoGroundTap(bool button, int taps)
    {
        var canvas = RectTransform.Create("UICanvas");
        canvas.gameObject.AddComponent<Canvas>();
        canvas.gameObject.AddComponent<GraphicRaycaster>();
        var cover = RectTransform.Create("Cover", canvas);
        (cover.anchorMin, cover.anchorMax, cover.sizeDelta) = (Vector2.Zero, Vector2.One, Vector2.Zero);
        cover.gameObject.AddComponent<Image>();
        if (button) cover.gameObject.AddComponent<Button>();
        Engine.Step();
        var desk = new Desk { position = new Vector2(5, 5) };
        Input.UseInputDevice(desk);
        var heard = Record(Relay);
        desk.left = true; Engine.Step();
        desk.left = false; Engine.Step();
        desk.scroll = new Vector2(0, 1); Engine.Step();
        Assert.Equal(taps, heard.Count(h => h.StartsWith("click", StringComparison.Ordinal)));
        Assert.Equal(taps, heard.Count(h => h.StartsWith("zoom", StringComparison.Ordinal)));
    }

    [Fact]
    public void TheCamera_TakesItsDragAndZoomFromTheManager()
    {
        StoredSettings.SetInt("cameraMode", 0);
        var camera = Create<EntityMainPlayer>("Player", "id = 1, isMainPlayer = true").cameraView!;
        Engine.Step();
        Relay.InGameCameraDragStart();
        Assert.True(camera.cameraDragging);
        Relay.InGameCameraDragEnd();
        Assert.False(camera.cameraDragging);
        Relay.InGameCameraZoom(1);
        Assert.Equal(1, camera.scaleDirection);
        Relay.InGameCameraZoom(-1);
        Assert.Equal(-1, camera.scaleDirection);
        camera.enabled = false;
        Relay.InGameCameraDragStart();
        Assert.False(camera.cameraDragging);
    }

    [Fact]
    public void Vibrate_WritesALogLine()
    {
        Relay.Vibrate();
        Assert.True(Logged.Has(LogType.Info, "vibrate"));
    }

    /// <summary>A silent mono 8-bit sound of that length, for events that must play a while.</summary>
    internal static AudioClip Wav(float seconds)
    {
        int samples = (int)(8000 * seconds);
        var bytes = new byte[44 + samples];
        "RIFF"u8.CopyTo(bytes); BitConverter.GetBytes(36 + samples).CopyTo(bytes, 4); "WAVEfmt "u8.CopyTo(bytes.AsSpan(8));
        BitConverter.GetBytes(16).CopyTo(bytes, 16); BitConverter.GetBytes((short)1).CopyTo(bytes, 20); BitConverter.GetBytes((short)1).CopyTo(bytes, 22);
        BitConverter.GetBytes(8000).CopyTo(bytes, 24); BitConverter.GetBytes(8000).CopyTo(bytes, 28); BitConverter.GetBytes((short)1).CopyTo(bytes, 32);
        BitConverter.GetBytes((short)8).CopyTo(bytes, 34); "data"u8.CopyTo(bytes.AsSpan(36)); BitConverter.GetBytes(samples).CopyTo(bytes, 40);
        return new AudioClip("tone", bytes, "wav");
    }

    [Fact]
    public void TheAudioManager_MutesAndSetsTheBusOfWhatPlays_AndPlaysAOneShotAtTheOrigin()
    {
        var clip = Wav(0.5f);
        AudioEvents.current.Load("""{ "event:/Fx/hit": { "sound": "tone", "3d": true, "bus": "bus:/SFX" }, "event:/UI/ding": { "sound": "tone", "3d": true } }""", _ => clip, "test");
        App.AddManager(typeof(AudioManager), null);
        var manager = AppFacade.audioManager!;
        var view = new GameObject("far").AddComponent<AudioView>();
        view.transform.position = new Vector3(5, 0, 5);
        view.PlayAudioAt("event:/Fx/hit", 5, 0, 5, null, false, 0, 0, 0);
        var source = view.audios[0].instance.source!;
        manager.SetAudioVolume(0.5f, "bus:/SFX");
        Assert.Equal(0.5f, source.outputBus!.effectiveVolume);
        manager.MuteAudio(true, "bus:/SFX");
        Assert.Equal(0f, source.effectiveVolume);
        manager.MuteAudio(false, "bus:/SFX");
        Assert.Equal(0.5f, source.outputBus.effectiveVolume);

        manager.PlayOneShot("event:/UI/ding");
        var shot = GameObject.Find("AudioEvent event:/UI/ding")!;
        Assert.Equal(Vector3.Zero, shot.transform.position);
        Assert.True(shot.GetComponent<AudioSource>()!.isPlaying);
        Engine.Step(20, 0.05f);
        Assert.False(shot.IsAlive());                  // released: gone once it ended
        manager.PlayOneShot("event:/none");
        Assert.True(Logged.Has(LogType.Error, "EventNotFoundException event:/none"));
    }

    [Theory]
    [InlineData("MSG_SETTING_INITIALIZED")]
    [InlineData("backGroundMusic")]
    [InlineData("gameSoundEffect")]
    [InlineData("characterVoice")]
    public void TheSettingsMessages_StayUnhandled_SoOtherListenersHearThem(string name)
    {
        App.AddManager(typeof(AudioManager), null);
        var after = Game.Tests.Core.Listener.On(new GameObject("ear"), name);
        App.SendMessageCommand(name, null);
        Assert.Equal([name], after.Heard);
    }
}
