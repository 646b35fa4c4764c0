using Engine;
using Engine.Effects;

/// <summary>
/// A lightning controller: shows its lightning object for <see cref="countingTime"/> plus up to a second, hides it
/// for <see cref="CDTime"/>, and restarts its emitters with it. One random bolt is shown for the whole flash, the
/// others for 30 % of it. The bolts are gathered including inactive objects, since the lightning is hidden first.
/// With <see cref="CDTime"/> 0 or less the first flash lasts 999999 s.
/// </summary>
public class Effect_Lightning_a : Script
{
    public bool isAct = true;
    public float CDTime = 1;
    public float countingTime = 1;
    public GameObject? lightning;
    public List<ParticleSystem> effects = new();
    [NonSerialized] public List<Effect_Lightning_b> lightnings = new();
    float cd, ct;
    int eSize, lSize;
    [NonSerialized] public int ridx;

    protected override void OnStart()
    {
        if (lightning is not null)
        {
            lightning.SetActive(false);
            lightnings.AddRange(lightning.GetComponentsInChildren<Effect_Lightning_b>(true));
        }
        lSize = lightnings.Count;
        eSize = effects.Count;
    }

    protected override void OnUpdate()
    {
        if (!isAct || !lightning.IsAlive()) return;
        if (ct > 0)
        {
            ct -= Time.deltaTime;
            return;
        }
        if (cd > 0)
        {
            if (lightning.activeSelf)
            {
                lightning.SetActive(false);
                for (int i = 0; i < eSize; i++) if (effects[i].IsAlive()) effects[i].Stop();
            }
            cd -= Time.deltaTime;
            return;
        }
        lightning.SetActive(true);
        for (int i = 0; i < eSize; i++) if (effects[i].IsAlive()) effects[i].Play();
        ridx = Engine.Random.Range(0, lSize);
        cd = CDTime;
        ct = CDTime <= 0 ? 999999 : countingTime + Engine.Random.Range(0f, 1f);
        for (int i = 0; i < lSize; i++) lightnings[i].countingTime = i == ridx ? ct : ct * 0.3f;
    }
}
