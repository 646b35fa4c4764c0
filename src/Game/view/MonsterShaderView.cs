namespace TQ.FwGame;

/// <summary>
/// The monsters' shader view: the base looks plus a keyword dissolve over <see cref="ShaderView.materials"/>, which
/// registering a renderer fills with its instances. "_DissolvePower" runs from -0.2 to 0.5 as the amount goes 0 to 1.
/// </summary>
public class MonsterShaderView : ShaderView
{
    public const string _DISSOLVE_ON = "_DISSOLVEEFFECT_ON";
    public const string DISSOLVE_POWER_KEY = "_DissolvePower";
    public const float DISSOLVE_POWER_BASE = -0.2f;
    public const float DISSOLVE_POWER_FACTOR = 0.7f;

    public bool isMonsterDissolvePlaying { get; private set; }
    public float monsterDissolveAmount { get; private set; }
    float monsterDissolveSpeed = 0.3f;

    public static float DissolvePower(float amount) => amount * DISSOLVE_POWER_FACTOR + DISSOLVE_POWER_BASE;

    public override void InitShaderView(long entityId)
    {
        base.InitShaderView(entityId);
        foreach (var m in materials) m.DisableKeyword(_DISSOLVE_ON);
    }

    public override void RegisterRenderer(Engine.Graphics.Renderer? renderer)
    {
        base.RegisterRenderer(renderer);
        if (renderer is null || !rendererMaterialsTable.TryGetValue(renderer, out var own)) return;
        foreach (var m in own) if (m is Engine.Assets.Material material && !materials.Contains(material)) materials.Add(material);
    }

    public void PlayDissolve(float duration)
    {
        foreach (var m in materials)
        {
            m.EnableKeyword(_DISSOLVE_ON);
            m.SetFloat(DISSOLVE_POWER_KEY, DISSOLVE_POWER_BASE);
        }
        monsterDissolveAmount = 0;
        monsterDissolveSpeed = duration > 0 ? 1 / duration : float.PositiveInfinity;
        isMonsterDissolvePlaying = true;
    }

    public new void ResetDissolve()
    {
        foreach (var m in materials) m.DisableKeyword(_DISSOLVE_ON);
        isMonsterDissolvePlaying = false;
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (!isMonsterDissolvePlaying) return;
        monsterDissolveAmount += Engine.Time.deltaTime * monsterDissolveSpeed;
        foreach (var m in materials) m.SetFloat(DISSOLVE_POWER_KEY, DissolvePower(monsterDissolveAmount));
        if (monsterDissolveAmount >= 1) isMonsterDissolvePlaying = false;
    }
}
