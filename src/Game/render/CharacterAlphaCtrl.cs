using Engine;
using Engine.Assets;
using Engine.Graphics;
using TQ.Utility;

namespace TQ.FwGame;

/// <summary>
/// Makes a character model (or a copy of one) transparent and fades it out. At waking it takes the own materials of
/// every skinned and plain mesh renderer below its object (inactive ones included), switches them to alpha blending
/// and remembers their main colour; enabling writes the start colour (the real-skill tint when asked for), and while
/// <see cref="isOpen"/> each frame takes every material's alpha from its start alpha to 0 over <see cref="fadeOutTime"/>;
/// disabling writes the remembered colour back and also puts back each material's own render state (shader, render
/// queue, culling, blending, stencil and light values), so a live character whose component is switched off draws opaque
/// again; enabling it once more re-applies the transparent state. <see cref="SetAlpha"/> sets an alpha on every
/// material at once without touching the fade's start alpha. Scripts reach it under its own name.
/// </summary>
public class CharacterAlphaCtrl : Script
{
    public float fadeOutTime = 0.2f;
    public string mainColorName = "_Color";
    public Color realSkillColor = new(0, 0, 0, 0);
    public bool isRealSkill;
    public string? shaderName;
    public bool isOpen;
    public bool isNeedAlterAlpha = true;
    public float lightIntensity = -1;
    public bool isOff;
    public readonly List<MatData> matDatas = new();
    public bool isValid;

    bool _awake;

    protected override void OnWake()
    {
        _awake = true;
        foreach (var r in gameObject.GetComponentsInChildren<SkinnedMeshRenderer>(true)) Collect(r);
        foreach (var r in gameObject.GetComponentsInChildren<MeshRenderer>(true)) Collect(r);
        isValid = matDatas.Count > 0;
        UpdateParams(true);
    }

    void Collect(Renderer renderer)
    {
        foreach (var m in renderer.materials)
            if (m is Material material) matDatas.Add(new MatData(material, isOff));
    }

    /// <summary>Pushes the settings into every material; with <paramref name="isNeedRefreshSetUse"/> the start colours are written again. Nothing before waking.</summary>
    public void UpdateParams(bool isNeedRefreshSetUse)
    {
        if (!_awake || !isValid) return;
        foreach (var data in matDatas)
        {
            data.SetParams(mainColorName, fadeOutTime, isRealSkill, realSkillColor, shaderName, isNeedAlterAlpha, lightIntensity);
            if (isNeedRefreshSetUse) data.SetUse();
        }
    }

    /// <summary>Sets <paramref name="alpha"/> (0 to 255) on every material now; the fade's own alpha is left as it is.</summary>
    public void SetAlpha(float alpha)
    {
        if (!isValid) return;
        foreach (var data in matDatas) data.SetAlpha(alpha / 255f);
    }

    public void Open() => isOpen = true;

    public void Close() => isOpen = false;

    protected override void OnEnable()
    {
        if (!isValid) return;
        foreach (var data in matDatas)
        {
            data.ReapplyState();
            data.SetUse();
        }
    }

    protected override void OnDisable()
    {
        if (!isValid) return;
        foreach (var data in matDatas)
        {
            data.Recycle();
            data.RestoreState();
        }
    }

    protected override void OnUpdate()
    {
        if (!isValid || !isOpen) return;
        float dt = Time.deltaTime;
        foreach (var data in matDatas) data.Fade(dt);
    }

    /// <summary>One material's fade: its colours, the fade clock and whether its shader has the faded colour.</summary>
    public sealed class MatData(Material mat, bool isOff)
    {
        static readonly string[] StateNames = ["_Cull", "_SrcBlend", "_DstBlend", "_StencilComp", "_Stencil", "_StencilWriteMask", "_StencilReadMask", "_LightIntensity"];
        // What a material without the value draws with (back faces culled, no blending, no stencil); no light value.
        static readonly float?[] AbsentStates = [2, 1, 0, 8, 0, 255, 255, null];

        public string mainColorName = "_Color";
        public readonly Material mat = mat;
        public float curAlpha;
        public Color curColor;
        public Color originalColor;
        public float originalAlpha;
        public Color realSkillColor;
        public float realSkillAlpha;
        public Color startColor;
        public float startAlpha;
        public bool isRealSkill;
        public float fadeOutTime;
        public bool isValid;
        public readonly bool isOff = isOff;
        public float curTime;

        // The material's own render state, taken before the first change, and the settings last applied.
        readonly string _ownShader = mat.shaderName;
        readonly int _ownQueue = mat.renderQueue;
        readonly float?[] _ownStates = Array.ConvertAll(StateNames, n => mat.floats.TryGetValue(n, out var v) ? v : (float?)null);
        string? _shader;
        bool _alterAlpha;
        float _light = -1;
        bool _restored;

        public void SetParams(string colorName, float fadeTime, bool realSkill, Color realColor, string? shader, bool alterAlpha, float light)
        {
            mainColorName = colorName;
            fadeOutTime = fadeTime;
            isValid = true;
            isRealSkill = realSkill;
            ApplyState(shader, alterAlpha, light);
            if (Has(mainColorName)) originalColor = mat.GetColor(mainColorName);
            else isValid = false;
            originalAlpha = originalColor.a;
            realSkillColor = realColor;
            realSkillAlpha = realColor.a;
            startColor = originalColor;
            startAlpha = originalAlpha;
        }

        void ApplyState(string? shader, bool alterAlpha, float light)
        {
            (_shader, _alterAlpha, _light, _restored) = (shader, alterAlpha, light, false);
            if (!string.IsNullOrEmpty(shader))
            {
                if (ShaderLibrary.current.Find(shader) is not null) mat.shaderName = shader;
                else GameLog.LogError("shader没找到:" + shader);
            }
            if (mat.shaderName.Contains("SRP/Charactor", StringComparison.Ordinal) && alterAlpha)
            {
                SetIfPresent("_Cull", isOff ? 0 : 2);
                SetIfPresent("_SrcBlend", 5);
                SetIfPresent("_DstBlend", 10);
            }
            SetIfPresent("_StencilComp", 8);
            SetIfPresent("_Stencil", 0);
            SetIfPresent("_StencilWriteMask", 255);
            SetIfPresent("_StencilReadMask", 255);
            if (light > 0) SetIfPresent("_LightIntensity", light);
            if (alterAlpha) mat.renderQueue = 3000;
        }

        /// <summary>Puts back the shader, queue and state values the material had before this record changed it.</summary>
        public void RestoreState()
        {
            if (_restored) return;
            _restored = true;
            mat.shaderName = _ownShader;
            mat.renderQueue = _ownQueue;
            for (int i = 0; i < StateNames.Length; i++)
                if ((_ownStates[i] ?? AbsentStates[i]) is float v && mat.HasProperty(StateNames[i])) mat.SetFloat(StateNames[i], v);
        }

        /// <summary>After <see cref="RestoreState"/>: applies the last settings' render state again.</summary>
        public void ReapplyState()
        {
            if (_restored) ApplyState(_shader, _alterAlpha, _light);
        }

        public void SetAlpha(float alpha)
        {
            if (!isValid) return;
            curColor.a = alpha;
            mat.SetColor(mainColorName, curColor);
        }

        void SetIfPresent(string name, float value)
        {
            if (Has(name)) mat.SetFloat(name, value);
        }

        /// <summary>Whether the material has the value or its shader declares it.</summary>
        bool Has(string name)
        {
            if (mat.HasProperty(name)) return true;
            if (ShaderLibrary.current.Find(mat.shaderName) is not Shader shader) return false;
            foreach (var p in shader.properties) if (p.name == name) return true;
            return false;
        }

        public void SetUse()
        {
            if (!isValid) return;
            curTime = 0;
            var color = isRealSkill ? realSkillColor : originalColor;
            mat.SetColor(mainColorName, color);
            curColor = startColor = color;
            curAlpha = startAlpha = color.a;
        }

        public void Recycle()
        {
            if (!isValid) return;
            curTime = 0;
            curColor = originalColor;
            curAlpha = originalAlpha;
            mat.SetColor(mainColorName, originalColor);
        }

        internal void Fade(float dt)
        {
            if (!isValid || curAlpha <= 0) return;
            curTime += dt;
            curAlpha = fadeOutTime > 0 ? startAlpha * (1 - Math.Min(curTime / fadeOutTime, 1)) : 0;
            curColor.a = curAlpha;
            mat.SetColor(mainColorName, curColor);
        }
    }
}
