/*
 * Simulates a burst whose instances are released in groups, fly to an apex and fade through a list
 * of stages. OnWake builds the state array and render object through InitData; OnEnable picks a
 * height from the object's heading, loads the first fade stage into each slot and hands over the
 * matrix. Step then releases slots, moves them, advances their stages and passes the collected
 * lists to the render object. The render and registry classes derive from the basic burst's, and
 * the simple names here bind to this namespace's versions.
 */
using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Graphics;

namespace Framework.Components
{
    /// <summary>The registry of the extended cone bursts, apart from the basic variant's.</summary>
    public sealed class EffectXiFengCiBuffer : Framework.EffectXiFengCiBuffer
    {
        public static new EffectXiFengCiBuffer Instance => World.Current.GetSystem<EffectXiFengCiBuffer>();
    }

    /// <summary>The extended variant's drawing side: it may draw a copy of an asset material and names its shader.</summary>
    public sealed class EffectXiFengCiRender : Framework.EffectXiFengCiRender
    {
        /// <summary>
        /// Points at this namespace's Instance, so whatever the base class does through this
        /// property reaches the extended registry and not the basic one.
        /// </summary>
        protected override Framework.EffectXiFengCiBuffer buffer => EffectXiFengCiBuffer.Instance;

        public void InitMesh(Mesh? mesh, int matrixCount, string shaderName, Material? assetMaterial)
        {
            // An asset material wins over the shader name. It is copied, so property changes made
            // for one burst do not reach the shared asset, and the shader branch below is then
            // passed over because material is already set.
            if (assetMaterial is not null)
            {
                material = (Material)assetMaterial.Copy();
                MakeArrays(matrixCount);
            }
            if (material is null)
            {
                material = MaterialOf(shaderName);
                MakeArrays(matrixCount);
            }
            renderCamera ??= Camera.main;
            effectMesh = (IMeshData?)mesh ?? BuiltInMesh.Quad;
        }
    }

    /// <summary>One instance of an extended cone burst: rotation (w first), position, flight state and its running alpha fade.</summary>
    public struct XiFengCiInspectorInfo
    {
        public Vector4 angle;
        public Vector3 pos;
        public bool isInited;
        public bool isFinished;
        public float fadeStartTime, curFadeStartTime, fadeOutTime, curFadeOutTime;
        public float curAlpha;
        public float startAlpha, endAlpha;
        public bool isAlphaOver;
        /// <summary>
        /// Index into matAlphaOutDatas of the stage now running; both InitAlpha methods put it back
        /// to 0.
        /// </summary>
        public int curMatAlphaOutIndex;

        public void InitAlpha(float fadeStartTime, float fadeOutTime, float startAlpha, float endAlpha)
        {
            curAlpha = this.startAlpha = startAlpha;
            InitTimes(fadeStartTime, fadeOutTime, endAlpha);
            curMatAlphaOutIndex = 0;
        }

        /// <summary>As <see cref="InitAlpha"/>, starting from the alpha the instance has now.</summary>
        public void InitAlpha2(float fadeStartTime, float fadeOutTime, float endAlpha)
        {
            // curAlpha itself is left alone, so the alpha does not jump when the new stage begins.
            startAlpha = curAlpha;
            InitTimes(fadeStartTime, fadeOutTime, endAlpha);
            curMatAlphaOutIndex = 0;
        }

        void InitTimes(float fadeStartTime, float fadeOutTime, float endAlpha)
        {
            this.endAlpha = endAlpha;
            this.fadeStartTime = fadeStartTime;
            this.fadeOutTime = fadeOutTime;
            curFadeStartTime = curFadeOutTime = 0;
            isAlphaOver = false;
        }

        /// <summary>
        /// Waits fadeStartTime, then moves linearly from startAlpha to endAlpha. The step that
        /// completes the wait counts in full towards the fade: with a wait of 0.5, a fade of 2,
        /// alpha 1 to 0 and steps of 0.5, the first step already gives 0.75 and the fourth gives 0
        /// and sets isAlphaOver.
        /// </summary>
        public void UpdateAlpha(float dt)
        {
            // A negative start time holds the start alpha for good. isAlphaOver is then never set,
            // so stages after this one are not reached.
            if (fadeStartTime < 0) return;
            curFadeStartTime += dt;
            if (curFadeStartTime < fadeStartTime) return;
            curFadeOutTime += dt;
            // A fade time of zero or less jumps to the end alpha once the wait is over, which also
            // avoids dividing by zero.
            if (fadeOutTime <= 0 || curFadeOutTime >= fadeOutTime) { isAlphaOver = true; curAlpha = endAlpha; }
            else curAlpha = startAlpha + (endAlpha - startAlpha) * (curFadeOutTime / fadeOutTime);
        }
    }

    /// <summary>
    /// The extended cone burst: instances released a few per release from a disc fly to the cone's apex, drawn with one
    /// instanced draw, with a heading-dependent height, an optional asset material and staged alpha fades. A stage that
    /// continues from the current alpha takes the alpha the instance shows (for the first stage, the default start alpha).
    /// </summary>
    public class EffectXiFengCi : Script
    {
        public float radius = 2;
        public float angle = 12;
        public float speed = 20;
        public float clip = 10;
        public Mesh? mesh;
        public int totalCount;
        public int initPerFrame;
        public int intervalFrame = 1;
        public float startRotationY;
        public Vector3 size = Vector3.One;
        public Material? material;
        public Texture2D? texture;
        public Color TintColor = Color.white;
        public float defaultStartAlpha = 1;
        /// <summary>
        /// Shown by a slot in the update that places it, and again from its arrival at the apex.
        /// </summary>
        public float defaultEndAlpha;
        public bool isOpenFadeOut;
        public float fadeStartTime;
        public float fadeOutTime;
        public float startAlpha = 1;
        public float endAlpha;
        public string _shaderName = Framework.EffectXiFengCiRender.DefaultShader;
        public List<TQ.XifengciData> xifengciDatas = new();
        public List<MatAlphaOutData> matAlphaOutDatas = new();
        [NonSerialized] public Vector3 piovtPoint;
        [NonSerialized] public float timer;
        [NonSerialized] public int curFrame;
        [NonSerialized] public bool isStart;
        [NonSerialized] public XiFengCiInspectorInfo[] propertyInfo = [];
        [NonSerialized] public EffectXiFengCiRender? xifenci;
        [NonSerialized] public string effectId = "";
        [NonSerialized] public XiFengCiProperty xifengciProperty = new();
        [NonSerialized] public int showCurFrame;
        /// <summary>
        /// Slots released so far. It can pass totalCount, as with 12 slots and groups of 5, where
        /// it ends at 15; the loop in Step is bounded by the array length instead.
        /// </summary>
        [NonSerialized] public int curShowCount;
        [NonSerialized] public bool isFirst;
        [NonSerialized] public float randomRadius, randomAngle;
        bool _emptyLogged;

        protected override void OnWake()
        {
            // Keyed by the instance id: two bursts woken in one frame keep records of their own.
            effectId = InstanceId.ToString(System.Globalization.CultureInfo.InvariantCulture);
            InitData();
        }

        /// <summary>
        /// Array length, apex and material are settled here, so changes to the fields behind them
        /// take effect only after another call.
        /// </summary>
        public void InitData()
        {
            piovtPoint = XiFengCiMath.Apex(radius, angle);
            propertyInfo = new XiFengCiInspectorInfo[Math.Max(0, totalCount)];
            xifenci = new EffectXiFengCiRender();
            xifenci.InitMesh(mesh, totalCount, _shaderName, material);
            xifenci.SetShareProPerperty(size, startRotationY, texture, TintColor, clip);
        }

        protected override void OnEnable()
        {
            showCurFrame = 0;
            curShowCount = 0;
            isFirst = true;
            // Brings the heading into 0 to 360, with 360 itself excluded: -30 becomes 330 and 370
            // becomes 10.
            float yaw = ((transform.eulerAngles.Y % 360) + 360) % 360;
            foreach (var d in xifengciDatas)
            {
                // Both ends are inclusive and the first matching entry wins; with no match the
                // height stays. A range across 0 has to be given as two entries, since one from
                // 350 to 10 matches no heading.
                if (d.minAngle > yaw || yaw > d.maxAngle) continue;
                var p = transform.localPosition;
                transform.localPosition = new Vector3(p.X, d.yHeight, p.Z);
                break;
            }
            Array.Clear(propertyInfo);
            if (isOpenFadeOut)
            {
                float fs = fadeStartTime, fo = fadeOutTime, sa = startAlpha, ea = endAlpha;
                bool fromCurrent = false;
                // When stages exist, the first one replaces all of the component's own fade
                // values.
                if (matAlphaOutDatas.Count > 0)
                {
                    var s = matAlphaOutDatas[0];
                    (fs, fo, sa, ea, fromCurrent) = (s.fadeStartTime, s.fadeOutTime, s.StartAlpha01, s.EndAlpha01, s.isUseCurAlphaAsStartAlpha);
                }
                for (int i = 0; i < propertyInfo.Length; i++)
                {
                    if (fromCurrent)
                    {
                        // Clearing the array left curAlpha at 0, and InitAlpha2 starts from
                        // curAlpha, so the default has to be put there first.
                        propertyInfo[i].curAlpha = defaultStartAlpha;
                        propertyInfo[i].InitAlpha2(fs, fo, ea);
                    }
                    else propertyInfo[i].InitAlpha(fs, fo, sa, ea);
                }
            }
            timer = 0;
            curFrame = 0;
            // Read after the height change above, so the matrix includes the chosen height.
            xifenci?.InitPos(transform.localToWorldMatrix);
            isStart = true;
        }

        protected override void OnDisable()
        {
            isStart = false;
            xifenci?.ResetCommandBuffer(effectId);
        }

        protected override void OnDestroyed()
        {
            isStart = false;
            xifenci?.ResetCommandBuffer(effectId);
        }

        protected override void OnUpdate() => Step(Time.deltaTime);

        /// <summary>One update of <paramref name="dt"/> seconds: releases, flights, fades and the registry record.</summary>
        public void Step(float dt)
        {
            if (!isStart || xifenci is null) return;
            if (totalCount <= 0)
            {
                if (!_emptyLogged) Log.Error($"{name}: cone burst with {totalCount} instances draws nothing");
                _emptyLogged = true;
                return;
            }
            xifengciProperty.Clear();
            // The first update releases at once, later ones when intervalFrame updates have
            // passed. With an interval of 3 and groups of 5, updates 1, 4 and 7 bring the count to
            // 5, 10 and 15.
            if (isFirst || showCurFrame >= intervalFrame)
            {
                isFirst = false;
                if (curShowCount < totalCount)
                {
                    showCurFrame = 0;
                    curShowCount += initPerFrame;
                }
            }
            for (int i = 0; i < propertyInfo.Length; i++)
            {
                ref var info = ref propertyInfo[i];
                if (i >= curShowCount)
                {
                    // A waiting slot adds an entry too, keeping the three lists aligned by slot.
                    // Its alpha is the component's endAlpha, even when stages are in use.
                    Append(Vector3.Zero, info.angle, endAlpha);
                    continue;
                }
                if (!info.isInited)
                {
                    randomRadius = Engine.Random.Range(0f, radius);
                    randomAngle = Engine.Random.Range(0f, 6.2831855f);
                    info.pos = new Vector3(randomRadius * MathF.Sin(randomAngle), randomRadius * MathF.Cos(randomAngle), 0);
                    info.angle = XiFengCiMath.LookAt(info.pos, piovtPoint, Vector3.UnitZ);
                    info.isInited = true;
                    Append(info.pos, info.angle, defaultEndAlpha);
                    continue;
                }
                if (!info.isFinished)
                {
                    info.pos = XiFengCiMath.MoveTowards(info.pos, piovtPoint, speed * dt);
                    if (Vector3.DistanceSquared(info.pos, piovtPoint) < 1e-10f) info.isFinished = true;
                }
                float alpha;
                // Arrival takes precedence over fading: a fade still under way is dropped and its
                // later stages do not run.
                if (info.isFinished) alpha = defaultEndAlpha;
                else if (isOpenFadeOut)
                {
                    // Called before UpdateAlpha, so a stage's end alpha is shown for one update
                    // before the next stage takes over in the following one.
                    NextStage(ref info);
                    info.UpdateAlpha(dt);
                    alpha = info.curAlpha;
                }
                else alpha = defaultStartAlpha;
                Append(info.pos, info.angle, alpha);
            }
            xifenci.UpdateCommandBuffer(effectId, xifengciProperty);
            curFrame++;
            showCurFrame++;
            timer += dt;
        }

        void NextStage(ref XiFengCiInspectorInfo info)
        {
            if (matAlphaOutDatas.Count == 0 || !info.isAlphaOver) return;
            int next = info.curMatAlphaOutIndex + 1;
            // After the last stage isAlphaOver stays set and UpdateAlpha keeps returning that
            // stage's end alpha.
            if (next >= matAlphaOutDatas.Count) return;
            var s = matAlphaOutDatas[next];
            if (s.isUseCurAlphaAsStartAlpha) info.InitAlpha2(s.fadeStartTime, s.fadeOutTime, s.EndAlpha01);
            else info.InitAlpha(s.fadeStartTime, s.fadeOutTime, s.StartAlpha01, s.EndAlpha01);
            // Must follow the InitAlpha calls, which reset the index to 0. Set before them it
            // would be lost, and the instance would repeat the second stage without end.
            info.curMatAlphaOutIndex = next;
        }

        void Append(Vector3 pos, Vector4 rotation, float alpha)
        {
            xifengciProperty.propertyPos.Add(new Vector4(pos, 0));
            xifengciProperty.propertyAngle.Add(rotation);
            xifengciProperty.propertyAlpha.Add(alpha);
        }

        public Vector4 LookAt(Vector3 startPos, Vector3 targetPos, Vector3 compareVector) => XiFengCiMath.LookAt(startPos, targetPos, compareVector);
    }
}
