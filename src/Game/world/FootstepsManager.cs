using System.Numerics;
using Engine;
using Engine.Assets;
using NLua;
using Platform.Lua;
using TQ.Core;
using TQ.Utility;

namespace TQ.Mgr;

/// <summary>
/// Tells which ground material lies under a point of the map and which footstep effects and sound go with it.
/// The materials are painted in fixed colours into a colour map laid over the rectangle min..max of the map's x-z
/// plane (its bottom row along min z); a pixel's colour code (each channel 0 below 0.25, 1 below 0.75, else 2;
/// r * 9 + g * 3 + b) names the material. Lua gives the records and the colour map; a point off the map or of an
/// unknown colour gets the "null" record.
/// </summary>
public class FootstepsManager : UIPage
{
    public const string SoundPath = "event:/Fx/Character/CharacterFootSteps/{0}";
    public const string NullMaterial = "null";

    /// <summary>One material's footsteps: the effects of the left and right foot, the audio event and its surface value.</summary>
    public sealed class Footsteps
    {
        public string material = "";
        public string leftFx = "";
        public string rightFx = "";
        public string sound = "";
        public float surface;

        public Footsteps With(string otherSound) => new() { material = material, leftFx = leftFx, rightFx = rightFx, sound = otherSound, surface = surface };
    }

    public static readonly IReadOnlyList<KeyValuePair<string, Color>> colorDic =
    [
        new("grass", new Color(0, 1, 0)),
        new("stone", new Color(1, 0, 0)),
        new("sand", new Color(1, 0.92f, 0.016f)),
        new("snow", new Color(0, 1, 1)),
        new("ocean", new Color(0, 0, 1)),
        new("wood", new Color(1, 0, 1)),
        new("slate", new Color(1, 1, 1)),
        new(NullMaterial, new Color(0, 0, 0)),
    ];

    public readonly Dictionary<int, string> color2MaterialDic = new();
    public readonly Dictionary<string, Footsteps> FootstepsDic = new(StringComparer.Ordinal);
    public bool bInitFootsteps;
    public Texture2D? tex;
    public Vector2 minCoor, maxCoor;
    public string? curFootstepSound;

    /// <summary>The records handed out under <see cref="curFootstepSound"/>, made once per record and sound; the stored records keep their own sound.</summary>
    readonly Dictionary<Footsteps, Footsteps> _overridden = new();

    protected override void OnWake()
    {
        base.OnWake();
        foreach (var (material, color) in colorDic) color2MaterialDic[ColorCode(color)] = material;
    }

    public static int ColorCode(Color c) => Digit(c.r) * 9 + Digit(c.g) * 3 + Digit(c.b);

    static int Digit(float v) => v < 0.25f ? 0 : v < 0.75f ? 1 : 2;

    /// <summary>Takes the records of a Lua table ("surfaceMaterial", "footLeftEffect", "footRightEffect", "soundEffect"), all with the sound <paramref name="soundName"/>.</summary>
    public void InitFootstepsInfo(LuaTable? records, string? soundName)
    {
        if (records is null) return;
        var sound = string.Format(SoundPath, soundName ?? "");
        foreach (var value in records.Values)
        {
            if (value is not LuaTable r) continue;
            var record = new Footsteps
            {
                material = LuaTables.Get(r, "surfaceMaterial", ""),
                leftFx = LuaTables.Get(r, "footLeftEffect", ""),
                rightFx = LuaTables.Get(r, "footRightEffect", ""),
                surface = LuaTables.Get(r, "soundEffect", 0f),
                sound = sound,
            };
            AddFootsteps(record);
        }
        bInitFootsteps = true;
    }

    /// <summary>Stores a record under its material; a later record of the same material replaces the earlier one.</summary>
    public void AddFootsteps(Footsteps record)
    {
        if (FootstepsDic.ContainsKey(record.material)) GameLog.LogWarning("footsteps: a second record for \"" + record.material + "\" replaces the first");
        FootstepsDic[record.material] = record;
        _overridden.Remove(record);
    }

    /// <summary>The colour map and the map rectangle it covers ("min" and "max", each {x, y, z}); no table means no colour map.</summary>
    public void InitSceneInfo(LuaTable? info, Texture2D? texture)
    {
        if (info is null)
        {
            InitSceneInfo(null, Vector2.Zero, Vector2.Zero);
            return;
        }
        var min = LuaTables.Get(info, "min", Vector3.Zero);
        var max = LuaTables.Get(info, "max", Vector3.Zero);
        InitSceneInfo(texture, new Vector2(min.X, min.Z), new Vector2(max.X, max.Z));
    }

    public void InitSceneInfo(Texture2D? texture, Vector2 min, Vector2 max)
    {
        tex = texture;
        minCoor = min;
        maxCoor = max;
    }

    public void SetCurFootstepSound(string? name) => curFootstepSound = string.Format(SoundPath, name ?? "");

    /// <summary>The material painted under (x, y) (world x and z), or none off the map or for an unknown colour.</summary>
    public string? GetMaterial(float x, float y)
    {
        if (tex is not { } map) return null;
        if (!(x >= minCoor.X && x < maxCoor.X && y >= minCoor.Y && y < maxCoor.Y)) return null;
        int column = Math.Min((int)MathF.Round((x - minCoor.X) / (maxCoor.X - minCoor.X) * map.width, MidpointRounding.ToEven), map.width - 1);
        int row = Math.Min((int)MathF.Round((y - minCoor.Y) / (maxCoor.Y - minCoor.Y) * map.height, MidpointRounding.ToEven), map.height - 1);
        var c = map.GetPixel(column, map.height - 1 - row);
        return color2MaterialDic.GetValueOrDefault(ColorCode(c));
    }

    /// <summary>The footsteps of the ground under (x, y) (world x and z), falling back to the "null" record; none without that either.</summary>
    public virtual Footsteps? getFootstepInfo(float x, float y)
    {
        var key = GetMaterial(x, y) ?? NullMaterial;
        if (!FootstepsDic.TryGetValue(key, out var record)) return null;
        if (curFootstepSound is not { } sound) return record;
        if (!_overridden.TryGetValue(record, out var shown) || shown.sound != sound) _overridden[record] = shown = record.With(sound);
        return shown;
    }
}
