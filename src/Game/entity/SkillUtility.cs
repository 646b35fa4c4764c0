using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Assets;
using Engine.Graphics;
using NLua;
using Platform.Lua;

namespace TQ.Utility;

/// <summary>The shapes of a skill's warning area; the comments name what arg1 and arg2 mean for each.</summary>
public enum AreaType
{
    /// <summary>arg1 radius.</summary>
    AREA_CYLINDER = 1,
    /// <summary>arg1 length (forward), arg2 width.</summary>
    AREA_CUBE = 2,
    /// <summary>arg1 radius, arg2 opening angle in degrees.</summary>
    AREA_SECTOR = 3,
    AREA_COUNT = 4,
    /// <summary>arg1 width, arg2 length (forward).</summary>
    AREA_RECTANGLE = 5,
}

/// <summary>
/// The warning areas of skills on the ground: a disc, a sector, a box or a rectangle made from an object template,
/// sized, placed and turned for its shape around or in front of its parent. The sector's fan mesh is built for any
/// angle, one segment per 10 degrees. The scripts own the areas it gives and destroy them.
/// </summary>
public static class SkillUtility
{
    public const string CylinderTemplate = "effect/prefabs/npc/ef_yujing_02.prefab";
    public const string CubeTemplate = "effect/prefabs/npc/ef_yujing_01.prefab";
    public const string SectorTemplate = "effect/prefabs/npc/ef_yujing_03.prefab";
    public const string TintColor = "_TintColor";

    /// <summary>An area stands this far above its ground.</summary>
    public const float GroundLift = 0.2f;

    /// <summary>The sector's rim lies this far above its centre.</summary>
    public const float RimLift = 0.1f;

    public const string SectorMeshName = "skill sector";

    /// <summary>The table form: "type", "arg1", "arg2", "parent", "position" and "color".</summary>
    public static GameObject? GetAreaGameObject(LuaTable table) => GetAreaGameObject(
        (AreaType)LuaTables.Get(table, "type", 0),
        LuaTables.Get(table, "arg1", 0f), LuaTables.Get(table, "arg2", 0f),
        LuaTables.Get<Transform?>(table, "parent", null),
        LuaTables.Get(table, "position", Vector3.Zero),
        LuaTables.Get(table, "color", new Color(0, 0, 0, 0)));

    /// <summary>
    /// A new warning area: under <paramref name="parent"/> with its physics layer, or standing 0.2 above
    /// <paramref name="position"/>; tinted unless the colour's alpha is 0; shaped for its type. None when the
    /// template cannot be made.
    /// </summary>
    public static GameObject? GetAreaGameObject(AreaType type, float arg1, float arg2, Transform? parent, Vector3 position, Color color)
    {
        var area = LoadAreaGameObject(type);
        if (area is null) return null;
        if (parent is not null)
        {
            area.transform.SetParent(parent, true);
            area.transform.ChangeLayersRecursively(parent.gameObject.layer);
        }
        else area.transform.position = position + new Vector3(0, GroundLift, 0);
        if (color.a != 0 && area.GetComponentInChildren<MeshRenderer>(true) is { } renderer && renderer.sharedMaterial is Material shared)
        {
            // The tint goes on the area's own copy, so other areas of the template keep theirs.
            var own = (Material)shared.Copy();
            own.SetColor(TintColor, color);
            renderer.sharedMaterial = own;
        }
        SetAreaPositionRotateScale(type, area, arg1, arg2);
        return area;
    }

    /// <summary>The table form: "type", "area", "arg1" and "arg2", the two arguments read as numbers like the other form.</summary>
    public static void SetAreaPositionRotateScale(LuaTable table) => SetAreaPositionRotateScale(
        (AreaType)LuaTables.Get(table, "type", 0),
        LuaTables.Get<GameObject?>(table, "area", null),
        LuaTables.Get(table, "arg1", 0f), LuaTables.Get(table, "arg2", 0f));

    /// <summary>
    /// Sizes the area in world units for its type (detached from its parent while scaling), puts it back under the
    /// parent 0.2 up (a box reaching forward from the parent's origin) and turns it; other types stay detached.
    /// </summary>
    public static void SetAreaPositionRotateScale(AreaType type, GameObject? area, float arg1, float arg2)
    {
        if (!area.IsAlive()) return;
        var t = area!.transform;
        var parent = t.parent;
        t.SetParent(null, true);
        switch (type)
        {
            case AreaType.AREA_CYLINDER:
                t.localScale = new Vector3(2 * arg1, 1, 2 * arg1);
                Reattach(t, parent, false);
                t.localRotation = Quaternion.Identity;
                break;
            case AreaType.AREA_SECTOR:
                foreach (var filter in area.GetComponentsInChildren<MeshFilter>(false)) ConstructSector(filter, arg2);
                t.localScale = new Vector3(arg1, 1, arg1);
                Reattach(t, parent, false);
                t.localRotation = Rotations.Euler(0, -arg2 / 2, 0);
                break;
            case AreaType.AREA_RECTANGLE:
                Box(t, parent, arg1, arg2);
                break;
            case AreaType.AREA_CUBE:
                Box(t, parent, arg2, arg1);
                break;
        }
    }

    static void Box(Transform t, Transform? parent, float width, float length)
    {
        t.localScale = new Vector3(width, 1, length);
        Reattach(t, parent, true);
        t.localRotation = Quaternion.Identity;
    }

    static void Reattach(Transform t, Transform? parent, bool reachForward)
    {
        if (parent is null) return;
        t.SetParent(parent, true);
        t.localPosition = new Vector3(0, GroundLift, reachForward ? t.localScale.Z / 2 : 0);
    }

    /// <summary>Attaches the area to the parent, keeping its world pose.</summary>
    public static void SetParent(GameObject? area, Transform? parent)
    {
        if (area.IsAlive()) area!.transform.SetParent(parent, true);
    }

    /// <summary>
    /// A fan of radius 1 from the forward axis clockwise (seen from above) over <paramref name="angle"/> degrees,
    /// one segment per 10 degrees or part of it, its rim 0.1 above the centre. The filter's previous sector mesh
    /// is destroyed; a mesh of the template is left to its bundle.
    /// </summary>
    public static void ConstructSector(MeshFilter? meshFilter, float angle)
    {
        if (!meshFilter.IsAlive()) return;
        int n = angle > 0 ? (int)MathF.Ceiling(angle / 10) : 0;
        int count = n > 0 ? n + 2 : 1;
        var vertices = new Vector3[count];
        var normals = new Vector3[count];
        var uv = new Vector2[count];
        normals[0] = Vector3.UnitY;
        for (int i = 0; n > 0 && i <= n; i++)
        {
            float theta = angle / n * i * MathF.PI / 180;
            float s = MathF.Sin(theta), c = MathF.Cos(theta);
            vertices[i + 1] = new Vector3(s, RimLift, c);
            normals[i + 1] = Vector3.UnitY;
            uv[i + 1] = new Vector2(MathF.Abs(s), MathF.Abs(c));
        }
        var triangles = new int[n * 3];
        for (int i = 0; i < n; i++) (triangles[3 * i], triangles[3 * i + 1], triangles[3 * i + 2]) = (0, i + 1, i + 2);
        var mesh = new Mesh(SectorMeshName) { vertices = vertices, normals = normals, uv = uv };
        mesh.triangles = triangles;
        mesh.RecalculateBounds();
        if (meshFilter!.sharedMesh is Mesh old && old.name == SectorMeshName && string.IsNullOrEmpty(old.assetPath)) EngineObject.Destroy(old);
        meshFilter.sharedMesh = mesh;
    }

    /// <summary>The curve of the object's <see cref="AnimationData"/>; none without object or component.</summary>
    public static AnimationCurve? GetCurve(GameObject? obj) => obj.IsAlive() ? obj!.GetComponent<AnimationData>()?.curve : null;

    /// <summary>Instantiates the type's template, kept in the pool for good.</summary>
    public static GameObject? LoadAreaGameObject(AreaType type) =>
        Framework.ResourceManager.Instantiate(TemplateOf(type), null, true, -1);

    static string TemplateOf(AreaType type) => type switch
    {
        AreaType.AREA_CUBE or AreaType.AREA_RECTANGLE => CubeTemplate,
        AreaType.AREA_SECTOR => SectorTemplate,
        _ => CylinderTemplate,
    };
}
