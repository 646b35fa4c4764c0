using BundleBuilder;
using Engine.Assets;

namespace Engine.Tests.Assets;

/// <summary>The repository's own content/ builds and every asset in it loads.</summary>
public sealed class SampleContentTests : IDisposable
{
    readonly TestEngine _engine = new();

    /// <summary>Stand in for the program's components that the sample levels and templates hold; the engine only loads them.</summary>
    sealed class GlobalGenerator : Script;
    sealed class UIButton : Script;
    sealed class UITab : Script;
    sealed class TouchPan : Script;
    sealed class SkillSlot : Script;
    sealed class ItemSlot : Script { public bool enableCD = false; }
    sealed class PuGongLabel : Script;
    sealed class SkillGCDBar : Script;
    sealed class SkillSpellBar : Script;
    sealed class BuffLabel : Script { public enum BuffType { PLAYER_BUFF, TARGET_BUFF } public BuffType buffType = BuffType.PLAYER_BUFF; }
    sealed class TargetSwitchButton : Script;
    sealed class GuideEventFilter : Script;
    sealed class JoyStick : Script
    {
        public global::Engine.UI.Image? background = null, joyStickHandler = null;
        public Transform? stickLight = null;
        public Color bkgPressColor = default, bkgReleaseColor = default;
    }
    sealed class CameraPostProcess : Script;
    sealed class CameraView : Script;
    sealed class CameraData : Script;
    sealed class CameraEffectView : Script;
    sealed class EntityMainPlayer : Script { public CameraEffectView? cameraEffectView = null; }
    sealed class RadialBlurFX : Script { public float blurStrength = 2; public bool activeFX = false; }
    sealed class ScreenWave : Script;
    sealed class ScreenEffectKeys : Script { public MirrorFlipCamera? mirror = null; }
    sealed class TAA : Script { public bool isInUI = true; }
    sealed class DepthOfFieldSimple : Script { public float FocusDistance = 0.5f; }
    sealed class ScreenEffectDarken : Script { public Color color = Color.white; }
    sealed class MirrorFlipCamera : Script { public global::Engine.Graphics.Camera? mainCamera = null; public Transform? plane = null; public bool flipHorizontal = false; }
    sealed class GravityCone : Script { public bool isOn = true, mouseStandsIn = false; }
    sealed class SceneArea : Script;
    sealed class SceneAreaActionLua : Script;
    sealed class SceneGrayToggle : Script;
    sealed class CharacterShadowCaster : Script { public float size = 5, near = 0.3f, far = 10; }
    sealed class ToonManager : Script { public Transform? playerPos = null; public float _AmbientIntensity = 0.3f; }
    sealed class MAnimatorData : Component { public DataAsset? default_animation = null; public DataAsset[] animations = []; public Mesh? baseMesh = null; public Material? material = null; }
    sealed class MAnimator : Script { public float speed = 20, tempSpeed = 12; }
    sealed class DungeonPiece : Script { public System.Numerics.Vector3 size = default; public Material? material = null; }
    sealed class RoomInfo : Script
    {
        public struct RendererInfo { public global::Engine.Graphics.Renderer? renderer = null; public int lightmapIndex = 0; public System.Numerics.Vector4 lightmapOffsetScale = default; public RendererInfo() { } }
        public int width = 0, height = 0, southX = 0, northX = 0, westZ = 0, eastZ = 0;
        public string[]? lightMapFars = null, lightMapNears = null;
        public RendererInfo[]? rendererInfos = null;
        public List<bool> isBaked = new();
    }
    sealed class SceneSplitInfo : Script { public int id = 0, sectionID = 0, areaID = 0; }
    /// <summary>Stand-ins for the open map's block-grid driver, its object groups and its scene components.</summary>
    sealed class Example : Script
    {
        public sealed class StaticObjects { public int groupId = 0; public List<GameObject?> list = new(); }
        public List<StaticObjects> objectPoolMap = new();
        public DataAsset? data = null, terriainData = null, m_Controller = null, detector = null, teriain = null;
    }
    sealed class SceneObjectGroupManager : Script;
    sealed class DynamicTerrainBridge : Script;
    sealed class SceneTerrainWaterPainter : Script;
    sealed class SceneObjectGroup : Script
    {
        public sealed class SceneObjectParameter { public int id = 0; public System.Numerics.Vector3 postion = default; }
        public string groupKey = "";
        public List<SceneObjectParameter> sceneObjectIDList = new();
    }
    sealed class SceneFadeEvent : Script { public string referenceObjectGroupKey = ""; public float FadeSpeed = 1; public int srcBlendMode = 0, dstBlendMode = 0, RenderQueue = 0; }
    sealed class SceneObjectAnimationControl : Script { public float speed = 0; }
    sealed class CopyLightmapSetting : Script { public int lightmapIndex = 0; public System.Numerics.Vector4 lightmapScaleOffset = default; }
    sealed class Streamer : Script { public SceneCollection? sceneCollection = null; public float positionCheckTime = 0; public bool UseDistance = false; }
    sealed class SceneCollection : Script
    {
        public sealed class Tile
        {
            public int id = 0, posX = 0, posY = 0, posZ = 0;
            public byte sceneType = 0;
            public float minX = 0, maxX = 0, minZ = 0, maxZ = 0;
            public System.Numerics.Vector3 TopLeft = default, TopRight = default, BottomLeft = default, BottomRight = default;
            public ushort LoadDistance = 0, UnLoadDistance = 0;
            public string sceneName = "";
        }
        public int sectionID = 0, areaID = 0;
        public float xSize = 0, ySize = 0, zSize = 0;
        public Tile[] sceneData = [];
    }
    sealed class GradientText : Script { public bool UseHorizontal = false; }
    sealed class TextBurning : Script { public float speed = 1; public bool burning = false; }
    sealed class CSLabel : Script
    {
        public Font? fontAsset = null; public string mText = ""; public int mfontSize = 0, anchor = 0; public bool mIsoutLine = false;
        public System.Numerics.Vector2 mOutlineDelta = default; public Color mOutColor = Color.white, mColor = Color.white;
    }
    sealed class CSMultiLabel : Script { public CSLabel? template = null; public string mText = ""; public int anchorY = 0, SpaceY = 20; }
    sealed class CSFillSprite : Script { public Material? mat = null; public Texture2D? mPicture = null; public float mFillCount = 0; }
    sealed class UIPositionTween : Script { public System.Numerics.Vector3 from = default, to = default; public float _duration = 0; public bool ignoreAutoTween = false; }
    sealed class UIScaleTween : Script { public System.Numerics.Vector3 from = default, to = default; public float _duration = 0; public bool ignoreAutoTween = false; }
    sealed class GameObjectGrayState : Script { public sealed class GameObjectColor { public GameObject? go = null; } public List<GameObjectColor> goColorList = new(); }
    sealed class ScrollRectDrag : Engine.UI.ScrollRect;
    sealed class HorizontalLayoutGroupPro : Engine.UI.HorizontalLayoutGroup;
    sealed class VerticalLayoutGroupPro : Engine.UI.VerticalLayoutGroup;
    sealed class GridLayoutGroupPro : Engine.UI.GridLayoutGroup;
    sealed class CSTempMgr : Script { public Font? fontAsset = null; }
    sealed class SortOrderChange : Script { public int order = 0; public List<Engine.Graphics.Renderer?> renderers = new(); }
    sealed class NewRendererSortingingOrder : Script { public int m_ChangeSortingOrder = 0; }
    sealed class CSSpriteRenderFill : Script { public System.Numerics.Vector2 originSize = default; public int anchor = 0; }
    sealed class DrawLineMgr : Script { public Transform? p1 = null; }
    sealed class CameraCollider : Script { public bool blendMode = true; }
    sealed class UIImageAtlas : Script;
    sealed class AdjustCanvasAlphaByScale : Script { public Engine.UI.RectTransform? target = null; }
    sealed class ObjectDestroyer : Script { public Asset?[]? objs = null; }
    sealed class RichText : Engine.UI.Text;
    enum Corner { Top, Bottom, Left, Right }
    enum Movement { Unrestricted, Elastic, Clamped }
    sealed class GridAndLoop : Script { public int cell_x = 100, cell_y = 100, minIndex = 0, maxIndex = 0, ConstraintCount = 0; }
    sealed class GridAndLoopDynamic : Script
    {
        public int cell_x = 100, cell_y = 100, ConstraintCount = 0, overLine = 1, minIndex = 0, maxIndex = 0; public GameObject? firstLoopItem = null;
    }
    sealed class GridAndLoopAdapt : Script { public Corner startCorner = Corner.Top; public float spacing = 0; public int minIndex = 0, maxIndex = 0; }
    sealed class ScrollRestrictor : Script { public Movement movementType = Movement.Clamped; public Corner startCorner = Corner.Top; }
    sealed class ScrollRectEffect : Script;
    sealed class MeshRenderInfo : Script { public int meshType = 1; }

    /// <summary>Stand-ins for the scroll pages' components.</summary>
    sealed class ScrollItem : Script;
    sealed class UILoopHorizontalScroll : Engine.UI.ScrollRect { public List<Engine.UI.RectTransform> prefabItems = new(); }
    sealed class CenterOnChild : Script { public enum CenterMode { centerOnChild, centerOnItem, centerOnChildDelay } public Transform? content = null; public CenterMode centerMode = 0; }
    sealed class AnnularScroll : Engine.UI.ScrollRect;
    sealed class AnnularLayoutGroup : Engine.UI.VerticalLayoutGroup { public Engine.Animation.AnimationCurve? offsetCurve = null; public float horizOffset = 100, height = 100, startPosY = 0; }
    sealed class UIScrollSelect : Script
    {
        public Engine.UI.RectTransform? contentRect = null, targetRect = null; public Engine.UI.Text? itemText = null; public int itemNum = 10;
        public Color selectColor = Color.white, otherColor = Color.black;
    }
    sealed class LoopMoveBg : Script { public float moveSpeed = 5; }
    sealed class UIInputField : Engine.UI.InputField;
    sealed class PaintBoard : Script;
    sealed class CameraLayerCull : Script;
    sealed class FogUnit : Script;
    sealed class MainLightArea : Script;
    sealed class BloomArea : Script;
    sealed class SkyboxArea : Script;
    sealed class SkyboxHelper : Script;
    sealed class SkyboxRotate : Script;
    sealed class FXLightbeam : Script;
    sealed class LightMapScript : Script
    {
        public struct RendererInfo { public global::Engine.Graphics.Renderer? renderer = null; public int lightmapIndex = 0; public System.Numerics.Vector4 lightmapOffsetScale = default; public RendererInfo() { } }
        public struct LightmapInfo { public Texture2D? lightmapFar = null, lightmapNear = null; public LightmapInfo() { } }
        public RendererInfo[]? J_renderer = null;
        public LightmapInfo[]? J_Lightmap = null;
    }
    sealed class LightmapLoader : Script
    {
        public struct LightmapElement { public Texture2D? near = null, far = null; public LightmapElement() { } }
        public LightmapElement[]? lightmapElements = null;
    }
    sealed class GraphicQualityAdapter : Script { public bool immediately = false; public GameObject?[]? lowestHideGoList = null, lowHideGoList = null, middleHideGoList = null; }
    sealed class RenderQueueView : Script;
    sealed class LoginSceneQuality : Script { public GameObject? reflectCamera = null, plane = null, particleRoot = null; public GameObject?[]? lowHideGoList = null, middleGoList = null; }
    sealed class LensFlare : Script;
    sealed class CircleCreate : Script;
    sealed class RendererSortingObject : Script;
    sealed class ColorCurveController : Script;
    sealed class TerrainAutoBuild : Script;
    sealed class BloomImageEffect : Script;
    sealed class EffectFade : Script;
    sealed class SceneEffectData
    {
        public bool needMainLight = false, needSkyColor = false, needReflections = false, needFog = false, fog = false;
        public Color mainLightColor = Color.white, skyColor = default, equatorColor = default, groundColor = default, fogColor = default;
        public float mainLightIntensity = 1, reflectionIntensity = 1, fogStart = 0, fogEnd = 300;
    }
    sealed class SceneEffectView : Script { public SceneEffectData[] sceneEffectDatas = []; }

    class EffectSelfMoveBase : Script
    {
        public Transform? effectTra = null; public GameObject? bombObj = null; public float durationTime = 1, bombDis = 1.5f; public bool isAutoBomb = false, isOpenFindBone = false;
        public string? targetBoneName = null;
    }
    sealed class DubuyaoCtrl : EffectSelfMoveBase
    {
        public float createInterval = 0, flyToUpTime = 0.6f, flyToTargetTime = 0.6f, radius = 3, upFlyHeightMin = 0, upFlyHeightMax = 3;
        public int effectMinCount = 5, effectMaxCount = 10; public System.Numerics.Vector3 targetOffset = default;
    }
    sealed class WendiniCtrl : EffectSelfMoveBase { public float startHeight = 1, hStartSpeed = 10, a = -3; }
    sealed class AKaMoSi : EffectSelfMoveBase { public float startCtrlTime = 0.4f, flyToTargetTime = 0.2f; public System.Numerics.Vector3 targetOffset = default; }
    sealed class AKaMoSi_Ctrl : Script { public List<GameObject> objs = new(); }
    sealed class DelayCloseEffect : Script { public float delayCloseTime = 1; }
    sealed class ResetTrailRendererPos : Script { public float delay = 0; }
    sealed class ZhangXinLei : Script { public float detail = 1, displacement = 2, yOffset = 0; }
    sealed class DeathMermaidCtrl : Script { public System.Numerics.Vector3 centerOffsetPos = default; public int segmentNum = 10; }
    sealed class ZhangXinLei_Extra : Script { public List<Transform> startParticleObjs = new(), targetParticlesObjs = new(); }
    /// <summary>Stand-ins for the in-world UI's components.</summary>
    sealed class AvatarTopLogo : Script;
    sealed class NpcTopLogo : Script;
    sealed class MonsterTopLogo : Script;
    sealed class DropItemTopLogo : Script;
    sealed class CutsceneTopLogo : Script;
    sealed class ShipAnimation : Script;
    sealed class AnimationSpeedTest : Script { public float speed = 0; }
    sealed class DisplayController : Script { public float fovPer = 0.1f; }
    sealed class UIItemSplitField : Engine.UI.InputField { public int maxValue = 20; }
    sealed class YuQun : Script
    {
        public int fishType = 1;
        public GameObject? fishPre = null, Food = null, enemy = null;
        public float rangeY = 2, keepFriendSpeedWeight = 0;
        public string? foodTag = null, enemyTag = null;
    }
    sealed class DamageNumberItem : Script { public Transform? animTrans = null; }
    sealed class ReviveSkillPanel : Script;
    sealed class ReviveTargetItem : Script;
    sealed class CSSpriteAtlasChar : Script { public List<Sprite?> spriteList = new(); }
    sealed class CSDamageStyle
    {
        public CSSpriteAtlasChar? atlas = null;
        public Engine.Animation.AnimationCurve? AlphaCurve = null, ScaleCurve = null, MoveCurve = null, MoveCurveX = null;
        public float OffsetX = 0, OffsetY = 0, InitScale = 1.2f, DurationTime = 3;
    }
    sealed class CSDamageStyleConfig : Script { public CSDamageStyle[] styles = []; }
    sealed class CSSpriteDamageLabel : Script { public Material? mat = null; public CSDamageStyleConfig? style = null; public int mAnchor = 1; }
    enum RES_TYPE { RT_EFFECT, RT_MODEL, RT_SIMPLE_MODEL, RT_ANIM_MODEL, RT_LEVEL }
    sealed class ProfilerRow { public string prefix = "", postfix = "", pattern = "", log = "", name = ""; public RES_TYPE type = RES_TYPE.RT_EFFECT; public int interval = 3000; public bool value = true, press = false; }
    sealed class ProfilerInit : Script { public ProfilerRow[] rows = []; }
    sealed class DebuggerWin : Script { public bool _allowDebugging = false; }
    sealed class HierarchyPanel : Script;
    sealed class NodeItem : Script;
    sealed class FreeWalkSceneEntity : Script { public Transform? startPos = null; }
    sealed class FreeWalkUI : Script;
    sealed class FreeWalkTimerCounter : Script;

    [Serializable] public sealed class HeiLongBoPathData { public int index = 0; public System.Numerics.Vector3[]? paths = null; }
    [Serializable] public sealed class MultipleArrowsPathData { public int id = 0; public float offsetAngle = 0, weightRatio = 0; }
    public enum ZhangXinLeiBoneNameType { None, HP_hand_right_item1, HP_hand_left_item1, Hp_ZhangXinLeiEffect, Hp_monster_hand_left_item1, Hp_monster_hand_right_item1, Hp_Effect_Hang_Top, Hp_Effect_Hang_Center, Hp_Effect_Hang_Bottom }
    sealed class BezierPathCtrl : Script
    {
        public Transform? flyEffect = null; public GameObject? bombEffect = null; public float flyTime = 2, avgHeight = 2; public bool isAutoFly = true;
        public System.Numerics.Vector3 startOffset = default;
    }
    sealed class HeiLongBo : Script { public HeiLongBoPathData[]? datas = null; public float time = 1.2f; }
    sealed class HeiLongBoCtrl : Script { public float delayInterval = 0.02f; public int showCount = 0; public List<GameObject> longtouGoList = new(), noLongTouGoList = new(); }
    sealed class MultipleArrowsCtrl : Script
    {
        public float delayTime = 0.04f, flySpeed = 15, flyCloseTime = 2; public System.Numerics.Vector3 startOffset = default;
        public List<MultipleArrowsPathData> pathDatas = new(); public List<GameObject> effectObjs = new();
    }
    sealed class YunShiYu : Script { public GameObject? obj = null; public float radius = 4, speed = 0.5f, angle = 0, onceDelayTime = 0.1f; public bool ctrlMove = false; }
    sealed class Youhun : Script { public float time = 0.8f; public HeiLongBoPathData? data = null, backData = null, haveHeightData = null, backHaveHeightData = null; }
    sealed class Youhun_FlyCtrl : Script { public float flyInterval = 0.1f; public List<GameObject> youhunObjs = new(); }
    sealed class YouhunCtrl : Script
    {
        public GameObject? youhunObj = null; public float flyTargetTime = 0.3f; public System.Numerics.Vector3 targetOffset = default, startOffset = default;
        public ZhangXinLeiBoneNameType targetBoneNameType = 0;
    }
    sealed class PilihuixuanzhanCtrl : Script { public float showIntervalTime = 0.02f, fadeOutTime = 0.2f; }
    sealed class ParticleFly : Script { public float speed = 0.1f, delay = 0; public System.Numerics.Vector3 positionOffset = default; }
    sealed class EffectXifengciHelper : Script
    {
        public GameObject? effectObj = null; public float radius = 3, angle = 12, flyTime = 0.3f; public int totalCount = 30, initPerFrame = 1;
        public System.Numerics.Vector3 startOffset = default;
    }
    sealed class XueSeChengBaoMonsterDieCtrl : Script
    {
        public float rightMark = 14.5f, rightX = 17, leftX = 12, rightStartFlyY = 16, leftStartFlyY = 13, horizFlyTime = 0.2f, vertFlyTime = 1, flyHeight = 15, actionTime = 0;
    }

    /// <summary>Stand-ins for the ragdoll and the props of the demo map.</summary>
    sealed class PuppetMaster : Script
    {
        public sealed class Muscle { public string targetName = ""; public global::Engine.Physics.Rigidbody? rigidbody = null; }
        public Transform? targetRoot = null; public List<Muscle> muscles = new();
    }
    sealed class RagdollView : Script { public PuppetMaster? puppetMaster = null; }
    sealed class Prop : Script { public global::Engine.Physics.Rigidbody? body = null; public System.Numerics.Vector3 heldPosition = default; }
    sealed class PropHolder : Script { public Prop? currentProp = null; }
    sealed class TweenPathView : Script { public System.Numerics.Vector3[] pathNodes = []; public float speed = 1; }
    sealed class BossLotteryView : Script { public Transform? rotateRoot = null, doorRoot = null; }
    sealed class TerraceBoxView : Script;
    sealed class EyeBlink : Script;
    sealed class EyeballMove : Script { public AnimationClip[] clips = []; }
    sealed class SpringBone : Script { public float stiffness = 0, damping = 0; public System.Numerics.Vector3 gravity = default; }
    sealed class PlanarReflection : Script { public global::Engine.Graphics.Camera? mainCamera = null, reflectCamera = null; public Transform? plane = null; }
    sealed class WaterReflect : Script { public Transform? waterLight = null; }
    sealed class WaveBoat : Script { public Transform? boat = null; public System.Numerics.Vector3 speed = default, amplitude = default; }
    sealed class UIInverted : Script { public float clipPlaneOffset = 0.05f; public Transform? waterPoint = null; public global::Engine.Graphics.Camera? mainCamera = null, reflectCamera = null; }
    sealed class EffectSpeedCtrl : Script { public float speed = 1; }
    sealed class EffectAlterOffset : Script { public Transform? effectTra = null; public float forwardOffsetMin = 0, forwardOffsetMax = 0; }
    sealed class EffectLuaBase : Script;
    sealed class DiliezhanSkillCtrl : Script;
    sealed class StickObjectTest : Script { public System.Numerics.Vector3 offset = default, rotation = default; public int OffsetSt = 0, RotateSt = 0; }
    sealed class EffectHitDamage : Script;
    sealed class EffectHeightOnGround : Script { public System.Numerics.Vector3 offsetPos = default; }
    sealed class CmdBufScreenShot : Script;
    sealed class Xifengci_Lei : Script;
    sealed class LightweightStrechedBillboard : Script { public Transform? parent = null; }
    sealed class EntityRangeWall : Script { public Transform? frontWall = null, backWall = null, leftWall = null, rightWall = null; }
    sealed class EntityTerrace : Script { public Transform? SyncBall = null; }
    sealed class FacialTouch : Script { public Texture2D? touchMask = null; public float playingSpeed = 1, flowPlayingSpeed = 1; }
    sealed class UIBloom : Script { public global::Engine.Graphics.Camera? modelCamera = null; public float intensity = 2, threshold = 1.5f; }

    public SampleContentTests()
    {
        foreach (var type in new[] { typeof(GlobalGenerator), typeof(UIButton), typeof(UITab), typeof(TouchPan), typeof(CameraPostProcess), typeof(CameraView), typeof(CameraData), typeof(CameraEffectView), typeof(EntityMainPlayer), typeof(RadialBlurFX), typeof(SceneArea), typeof(SceneAreaActionLua), typeof(ScreenWave), typeof(ScreenEffectKeys), typeof(TAA), typeof(DepthOfFieldSimple), typeof(ScreenEffectDarken), typeof(MirrorFlipCamera), typeof(GravityCone),
            typeof(SceneGrayToggle), typeof(CharacterShadowCaster), typeof(ToonManager), typeof(SkillSlot), typeof(ItemSlot), typeof(PuGongLabel),
            typeof(SkillGCDBar), typeof(SkillSpellBar), typeof(BuffLabel), typeof(TargetSwitchButton), typeof(GuideEventFilter), typeof(JoyStick), typeof(MAnimatorData), typeof(MAnimator), typeof(DungeonPiece), typeof(RoomInfo), typeof(SceneSplitInfo), typeof(Streamer), typeof(SceneCollection), typeof(GradientText), typeof(TextBurning), typeof(CSLabel), typeof(CSMultiLabel), typeof(CSFillSprite), typeof(RichText), typeof(GridAndLoop), typeof(GridAndLoopDynamic), typeof(GridAndLoopAdapt), typeof(ScrollRestrictor), typeof(ScrollRectEffect), typeof(MeshRenderInfo), typeof(ScrollItem), typeof(UILoopHorizontalScroll), typeof(CenterOnChild), typeof(AnnularScroll), typeof(AnnularLayoutGroup), typeof(UIScrollSelect), typeof(LoopMoveBg), typeof(UIInputField), typeof(PaintBoard),
            typeof(EffectSelfMoveBase), typeof(DubuyaoCtrl), typeof(WendiniCtrl), typeof(AKaMoSi), typeof(AKaMoSi_Ctrl), typeof(DelayCloseEffect), typeof(ResetTrailRendererPos), typeof(ZhangXinLei), typeof(DeathMermaidCtrl), typeof(ZhangXinLei_Extra), typeof(BezierPathCtrl), typeof(HeiLongBo), typeof(HeiLongBoCtrl), typeof(MultipleArrowsCtrl), typeof(YunShiYu), typeof(Youhun), typeof(Youhun_FlyCtrl), typeof(YouhunCtrl), typeof(PilihuixuanzhanCtrl), typeof(ParticleFly), typeof(EffectXifengciHelper), typeof(XueSeChengBaoMonsterDieCtrl), typeof(Example), typeof(SceneObjectGroupManager), typeof(DynamicTerrainBridge), typeof(SceneTerrainWaterPainter), typeof(SceneObjectGroup), typeof(SceneFadeEvent), typeof(SceneObjectAnimationControl), typeof(CopyLightmapSetting), typeof(AvatarTopLogo), typeof(NpcTopLogo), typeof(MonsterTopLogo), typeof(DamageNumberItem), typeof(ReviveSkillPanel), typeof(ReviveTargetItem), typeof(CSSpriteAtlasChar), typeof(CSDamageStyleConfig), typeof(CSSpriteDamageLabel), typeof(EffectFade), typeof(SceneEffectView), typeof(CameraLayerCull), typeof(FogUnit), typeof(MainLightArea), typeof(BloomArea), typeof(SkyboxArea), typeof(SkyboxHelper), typeof(TerrainAutoBuild), typeof(BloomImageEffect), typeof(PuppetMaster), typeof(RagdollView), typeof(Prop), typeof(PropHolder), typeof(TweenPathView), typeof(BossLotteryView), typeof(TerraceBoxView), typeof(Framework.CustomPlayEffects), typeof(Framework.CustomPlayLight), typeof(Framework.CustomPlayTransform), typeof(Framework.RendererSortingOrder), typeof(Framework.Components.EffectXiFengCi), typeof(Framework.EffectRandomRotate), typeof(Framework.LightweightParticleSystem), typeof(Framework.LightweightTRS), typeof(Framework.MatAlphaOut), typeof(Framework.MaskParticle), typeof(ProfilerInit), typeof(DebuggerWin), typeof(HierarchyPanel), typeof(NodeItem), typeof(Framework.EffectVariableSpeed), typeof(Framework.FlowTime), typeof(Framework.UVAnimation), typeof(Framework.UvScrollAnimation), typeof(Framework.FaceToCamera), typeof(Framework.DelayPlay), typeof(Framework.Effect_Lightning_a), typeof(Framework.Effect_Lightning_b), typeof(Framework.RandomShow), typeof(Framework.DelayEx), typeof(SkyboxRotate), typeof(FXLightbeam), typeof(LightMapScript), typeof(LightmapLoader), typeof(GraphicQualityAdapter), typeof(LoginSceneQuality), typeof(RenderQueueView), typeof(FreeWalkSceneEntity), typeof(FreeWalkUI), typeof(FreeWalkTimerCounter), typeof(LensFlare), typeof(CircleCreate), typeof(RendererSortingObject), typeof(ColorCurveController), typeof(DropItemTopLogo), typeof(CutsceneTopLogo), typeof(ShipAnimation), typeof(AnimationSpeedTest), typeof(DisplayController), typeof(UIItemSplitField), typeof(YuQun), typeof(EyeBlink), typeof(EyeballMove), typeof(SpringBone), typeof(PlanarReflection), typeof(WaterReflect), typeof(WaveBoat), typeof(UIInverted), typeof(UIBloom), typeof(EffectSpeedCtrl), typeof(EffectAlterOffset), typeof(EffectLuaBase), typeof(DiliezhanSkillCtrl), typeof(StickObjectTest), typeof(EffectHitDamage), typeof(EffectHeightOnGround), typeof(CmdBufScreenShot), typeof(Xifengci_Lei), typeof(LightweightStrechedBillboard), typeof(EntityRangeWall), typeof(EntityTerrace), typeof(FacialTouch), typeof(UIPositionTween), typeof(UIScaleTween), typeof(GameObjectGrayState), typeof(ScrollRectDrag), typeof(HorizontalLayoutGroupPro), typeof(VerticalLayoutGroupPro), typeof(GridLayoutGroupPro), typeof(CSTempMgr), typeof(SortOrderChange), typeof(NewRendererSortingingOrder), typeof(CSSpriteRenderFill), typeof(DrawLineMgr), typeof(CameraCollider), typeof(UIImageAtlas), typeof(AdjustCanvasAlphaByScale), typeof(ObjectDestroyer) }) ComponentTypes.Register(type);
    }

    public void Dispose() => _engine.Dispose();

    static string ContentRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Client.sln"))) return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("repository root not found above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void EveryBundleOpensInDependencyOrder_AndEveryAssetLoadsWithoutErrors()
    {
        var content = ContentRoot();
        var report = new ContentBuilder(Path.Combine(content, "assets")).Build(App.streamingAssetsPath);
        Assert.Empty(report.Warnings);
        BuiltInCopier.Copy(Path.Combine(content, "builtin"), App.streamingAssetsPath);
        var folder = Path.Combine(App.streamingAssetsPath, ContentBuilder.BundlesFolder);

        using var log = new LogCapture();
        var manifestBundle = Bundle.Open(Path.Combine(folder, ContentBuilder.ManifestBundle))!;
        var manifest = manifestBundle.LoadAsset<BundleManifest>(BundleManifest.AssetName)!;
        manifestBundle.Unload(false);
        var opened = new Dictionary<string, Bundle>();
        void Open(string name)
        {
            if (opened.ContainsKey(name)) return;
            foreach (var dep in manifest.GetDirectDependencies(name)) Open(dep);
            opened[name] = Bundle.Open(Path.Combine(folder, name))!;
        }
        foreach (var name in manifest.GetAllBundles()) Open(name);
        foreach (var bundle in opened.Values) Assert.NotEmpty(bundle.LoadAllAssets(typeof(Asset)));

        Assert.NotNull(Scenes.Load("town"));
        Assert.NotNull(GameObject.Find("mainlight"));
        Assert.NotNull(BuiltInResources.Load<TextAsset>("Data/updaterLanguage"));
        Assert.NotNull(BuiltInResources.Load<Prefab>("InitScene/Prefabs/InitUI")!.Instantiate().transform.Find("ProgressBar/Fill Area/Fill"));
        Assert.NotNull(BuiltInResources.Load<Prefab>("InitScene/Prefabs/MessageBox")!.Instantiate().transform.Find("Panel/Grid/RButton/RLabel"));
        Assert.NotNull(BuiltInResources.Load<Prefab>("Prefabs/UICanvas")!.Instantiate().transform.Find("UIPool"));
        Assert.NotNull(BuiltInResources.Load<Sprite>("InitScene/Sprites/p1"));
        Assert.NotNull(BuiltInResources.Load<TextAsset>("Data/displayedPicture"));

        // The main player's camera rig carries its shake clip, which moves "ShakeTarget", and its camera the blur clip.
        var rig = opened["adapter/actors.bundle"].LoadAsset<Prefab>("mainplayer")!.Instantiate().transform.Find("MainCamera")!;
        Assert.True(rig.GetComponent<Engine.Animation.Animation>()!.Play("camerashake"));
        _engine.Step(1, 0.05f);
        Assert.NotEqual(System.Numerics.Vector3.Zero, rig.Find("ShakeTarget")!.localPosition);
        Assert.NotNull(rig.Find("MainCamera")!.GetComponent<Engine.Animation.Animation>()!.GetClip("radialblur"));
        Assert.True(!log.Errors.Any(), string.Join("\n", log.Errors));
    }
}
