/*
 * Hides one child on enabling and shows it through a delayed call, taking the first child when
 * none is assigned.
 */
using Engine;

/// <summary>Shows its held child, and enables that child's <see cref="UVAnimation"/>, <see cref="delayTime"/> seconds after each enabling.</summary>
public class DelayEx : Script
{
    public float delayTime = 1;
    public GameObject? hold;
    UVAnimation? m_UVAnimation;

    protected override void OnEnable()
    {
        if (transform.childCount == 0) return;
        hold ??= transform.GetChild(0).gameObject;
        hold.SetActive(false);
        // Drops a call still pending from an earlier enabling, so the wait starts again in full
        // and the child is not shown early.
        CancelInvoke(nameof(DelayFunc));
        Invoke(nameof(DelayFunc), delayTime);
    }

    void DelayFunc()
    {
        if (!hold.IsAlive()) return;
        hold.SetActive(true);
        m_UVAnimation = hold.GetComponent<UVAnimation>();
        if (m_UVAnimation is not null) m_UVAnimation.enabled = true;
    }

    protected override void OnDisable()
    {
        if (hold.IsAlive()) hold.SetActive(false);
    }
}
