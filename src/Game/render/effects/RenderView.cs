using Engine;
using Engine.Assets;
using Engine.Graphics;

namespace TQ.Render.Effects;

/// <summary>
/// Fades every renderer under its object out and back in (the camera hides scenery between itself and the player).
/// In blend mode its own material copies draw transparently while "_MainColor"'s alpha moves by 1 / <see cref="duration"/>
/// per second; a finished hide switches the renderers off, a finished restore switches them on and gives each
/// material back the colour, blending, depth write and queue it had before the first fade began. A new start
/// while a fade runs turns it round from the current alpha. Without blend mode it only switches the renderers.
/// </summary>
public class RenderView : Script, TQ.Game.IRendererFader
{
    public const string MainColor = "_MainColor";

    public bool blendMode = true;
    public float duration = 0.3f;
    public Renderer[]? renders;
    public float speed;
    public float alpha = 1;
    public bool finish = true;

    // Each own material with the copy of itself taken when the first fade began; empty while nothing is faded.
    readonly List<(Material material, Material before)> _saved = new();

    protected override void OnWake() => renders = gameObject.GetComponentsInChildren<Renderer>(true);

    /// <summary>The camera collider's call: its fade settings, then the hide or restore.</summary>
    public void StartFade(bool blendMode, float duration, bool hide)
    {
        (this.blendMode, this.duration) = (blendMode, duration);
        StartHide(hide);
    }

    public void StartHide(bool hide)
    {
        if (renders is null || renders.Length == 0) return;
        if (blendMode && _saved.Count == 0) Save();
        foreach (var r in renders)
        {
            if (!r.IsAlive()) continue;
            if (!blendMode)
            {
                r.enabled = !hide;
                continue;
            }
            foreach (var m in r.materials)
                if (m is Material material) Transparent(material);
        }
        if (finish) alpha = hide ? 1 : 0;
        finish = false;
        speed = (hide ? -1 : 1) / duration;
    }

    protected override void OnUpdate()
    {
        if (blendMode && !finish) BlendStep();
    }

    void BlendStep()
    {
        alpha = Math.Clamp(alpha + speed * Time.deltaTime, 0, 1);
        foreach (var (material, before) in _saved)
        {
            var c = before.colors.TryGetValue(MainColor, out var own) ? own : Color.white;
            material.SetColor(MainColor, new Color(c.r, c.g, c.b, alpha));
        }
        bool shown = speed > 0 && alpha >= 1, hidden = speed < 0 && alpha <= 0;
        if (!shown && !hidden) return;
        finish = true;
        if (shown)
        {
            foreach (var (material, before) in _saved) material.CopyPropertiesFrom(before);
            _saved.Clear();
        }
        foreach (var r in renders!)
            if (r.IsAlive()) r.enabled = shown;
    }

    void Save()
    {
        foreach (var r in renders!)
        {
            if (!r.IsAlive()) continue;
            foreach (var m in r.materials)
                if (m is Material material) _saved.Add((material, (Material)material.Copy()));
        }
    }

    static void Transparent(Material material)
    {
        material.SetFloat("_SrcBlend", 5);
        material.SetFloat("_DstBlend", 10);
        material.SetFloat("_ZWrite", 0);
        material.renderQueue = 3000;
    }
}
