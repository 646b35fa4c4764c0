using Engine;
using TQ.Utility;

/// <summary>
/// Scatters <see cref="num"/> copies of <see cref="prefab"/> on rings round itself once <see cref="delayTime"/> has
/// passed since it was enabled, and removes them once <see cref="lifeTime"/> has. A copy's |x| / radius is uniform
/// in [0, 1] (not its angle); the radius lies between the two radii, scale and the chosen Euler angles are random.
/// </summary>
public class CircleCreate : Script
{
    public GameObject? prefab;
    public float delayTime;
    public float lifeTime = 5;
    public int num = 1;
    public float minRadius = 1;
    public float maxRadius = 2;
    public bool randomRatoteX;
    public bool randomRatoteY;
    public bool randomRatoteZ;
    public bool randomScale;
    public float minScale = 1;
    public float maxScale = 2;
    public float time;
    public bool haveCreated;

    protected override void OnEnable() => (haveCreated, time) = (false, 0);

    protected override void OnDisable() => DestroyChildren();

    protected override void OnUpdate()
    {
        time += Time.deltaTime;
        if (time > lifeTime) { DestroyChildren(); return; }
        if (haveCreated || time <= delayTime) return;
        for (int i = 0; i < num; i++) Create();
        haveCreated = true;
    }

    void Create()
    {
        var copy = EngineObject.Instantiate(prefab!, transform);
        float u = Engine.Random.Range(0f, 1f);
        float w = MathF.Sqrt(1 - u * u);
        float d = minRadius + Engine.Random.Range(0f, maxRadius - minRadius);
        float sx = Engine.Random.Range(0, 2) == 1 ? 1 : -1;
        float sz = Engine.Random.Range(0, 2) == 1 ? 1 : -1;
        var t = copy.transform;
        t.SetLocalPosition(sx * u * d, 0, sz * w * d);
        copy.SetActive(true);
        if (randomScale) t.SetLocalScale(Engine.Random.Range(minScale, maxScale));
        t.GetLocalEulerAngles(out float ex, out float ey, out float ez);
        if (randomRatoteX) ex = Engine.Random.Range(0, 360);
        if (randomRatoteY) ey = Engine.Random.Range(0, 360);
        if (randomRatoteZ) ez = Engine.Random.Range(0, 360);
        t.SetLocalEulerAngles(ex, ey, ez);
    }

    void DestroyChildren()
    {
        for (int i = transform.childCount - 1; i >= 0; i--) EngineObject.Destroy(transform.GetChild(i).gameObject);
    }
}
