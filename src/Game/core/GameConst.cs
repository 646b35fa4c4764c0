using System.Numerics;
using Engine;
using TQ.Utility;

namespace TQ.Const;

/// <summary>The constants shared by many subsystems: screen modes, UI roots, atlases, resource paths and limits.</summary>
public static class GameConst
{
    public const int PORTAIT = 1001;
    public const int LANDSCAPE_3D = 1003;
    public const int LANDSCAPE_25D_NEAR = 1007;
    public const int LANDSCAPE_25D = 1008;
    public const int LANDSCAPE_25D_FAR = 1009;

    public const int DESIGN_LAND_W = 1334;
    public const int DESIGN_LAND_H = 750;
    public static readonly Vector2 DESIGN_LANDSCAPE = new(DESIGN_LAND_W, DESIGN_LAND_H);
    public static readonly Vector2 DESIGN_PORTRAIT = new(DESIGN_LAND_H, DESIGN_LAND_W);

    public const string ROOT_CANVAS_PREFAB = "Prefabs/UICanvas";
    public const string ROOT_CANVAS_GO_NAME = "UICanvas";
    public const string ROOT_3D_CANVAS_PREFAB = "Prefabs/UI3DCanvas";
    public const string ROOT_3D_CANVAS_NAME = "UI3DCanvas";
    public const string DOWNLOAD_EX_NAME = "download_ex_panel";

    public const string UI_ATLAS_MAIN = "main_atlas";
    public const string UI_ATLAS_HUD = "hud_atlas";
    public const string UI_ATLAS_COMMON = "common_atlas";
    public const string UI_ATLAS_EXPRESSION = "expression_atlas";
    public const string UI_ATLAS_SKILL_ICON_SCHOOL = "skill_icon_{0}_atlas";
    public const string UI_ATLAS_GAME_HUD = "game_hud_atlas";
    public const string UI_ATLAS_TOPLOGO = "main_atlas";

    public const string RES_CHARACTER_ROOT = "character";
    public const string RES_ITEM_ROOT = "Item";
    public const string RES_SCENE_ROOT = "scene";
    public const string RES_LEVEL_ROOT = "level";
    public const string RES_EFFECT_ROOT = "effect";
    public const string RES_UI_ROOT = "gui";

    public const string ANIMATOR_NPC_FMT = "character/{0}/ani/{1}.controller";
    public const string ANIMATOR_PLAYER_FMT = "character/{0}/ani/{0}_ani.controller";
    public const string ANIMATOR_NPC_RES_CHECK_FMT = "Assets/Res/Character/{0}/ani/{1}.controller";
    public const string PATH_FORMAT_JUMP_MOVE_CLIP = "Adapter/Ani/JumpMove/{0}.anim";
    public const string BUNDLE_PATH_SIMPLE_FMT = "character/{0}/prefabs/{1}.prefab";
    public const string BUNDLE_PATH_ITEM = "Item/{0}/prefabs/{1}.prefab";
    public const string BUNDLE_PATH_EFFECT = "effect/prefabs/{0}/{1}.prefab";
    public const string ACTOR_PATH_FMT = "adapter/actors/{0}.prefab";
    public const string HIERARCHY_NODEITEM = "gui/prefabs/hierarchy_panel/node_item.prefab";
    public const string MODEL_ROOT = "ModelRoot";

    public const float NET_MAX_VARIANCE = 0.00001f;
    public const float CAMERA_EPS = 0.0001f;

    public const int EQUIP_MODEL_PRIMARY_WEAPON = 0;
    public const int EQUIP_MODEL_SECONDARY_WEAPON = 1;
    public const int MAX_EQUIP_COUNT = 5;
    public const int TRIGGER_INVALID_RANGE = 1;

    public const int UI_OPEN_DONOTHING = 1;
    public const int UI_OPEN_DESTROY = 2;
    public const int UI_OPEN_HIDE = 3;
    public const int UI_OPEN_FIXED = 4;
    public const int UI_LOAD_SYNC = 1;
    public const int UI_LOAD_ASYNC = 2;
    public const int UI_PANEL_NORMAL = 0;
    public const int UI_PANEL_HIDE = 1;
    public const int UI_PANEL_BEHIDE = 2;
    public const int LOWEST_PANEL_DEPTH = 12000;
    public const int HIGHEST_PANEL_DEPTH = 15000;

    public const int SCREEN_BRIGHTNESS = 160;

    /// <summary>The log-file upload endpoint ("/control/log_upload_download/upload_log_file.php"), a setting of the package.</summary>
    public static string LOG_UPLOAD_URL => PackageSettings.current.logUploadUrl;

    public const int MONSTER_TYPE_PASSIVE = 1;
    public const string AUDIO_HEIGHT_PARAM_NAME = "height";
    public const float AUDIO_HEIGHT_RESET_OFFSET = 2.0f;

    public const int ASSET_TYPE_OTHER = 0;
    public const int ASSET_TYPE_LEVEL = 1;
    public const int ASSET_TYPE_UI = 2;

    public const string DEFAULT_DROP_ITEM_MODEL_ID = "21002";
    public const int TRIGGER_DROP_ITEM_TYPE = 22;
    public const string DROP_ITEM_SPAWN_ANIM = "spawn";
    public const float DROP_ITEM_COLLIDER_RADIUS = 0.2f;
    public const float DROP_ITEM_COLLIDER_HEIGHT = 0.5f;
    public const float DEFAULT_CAPSULECOLLIDER_RADIUS = 0.5f;
    public const float DEFAULT_CAPSULECOLLIDER_HEIGHT = 2.0f;

    public const int ORIENTATION_LEFT = 0;
    public const int ORIENTATION_RIGHT = 1;

    public static int originScreenWidth;
    public static int originScreenHeight;

    /// <summary>The texts of the boot and updater screens, filled by the boot scene.</summary>
    public static Dictionary<string, string> LANGUAGES = new();

    public static string? tmpFlag;
    public static bool KORVO_EDITOR = !App.isMobilePlatform;
    public static string charactorShader = "SRP/Charactor";

    public static string _Cull = "_Cull";
    public static string _SrcBlend = "_SrcBlend";
    public static string _DstBlend = "_DstBlend";
    public static string _StencilComp = "_StencilComp";
    public static string _Stencil = "_Stencil";
    public static string _StencilWriteMask = "_StencilWriteMask";
    public static string _StencilReadMask = "_StencilReadMask";
    public static string _LightIntensity = "_LightIntensity";
}
