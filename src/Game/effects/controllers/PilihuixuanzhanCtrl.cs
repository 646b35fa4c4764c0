using Engine;

namespace TQ.FwGame;

/// <summary>
/// The spinning-weapon effect: what the effect view hands it — the off switch, the weapon model (by id and its
/// instance) and the requests to reset and to open with a new or the current weapon.
/// </summary>
public class PilihuixuanzhanCtrl : Script
{
    public bool isOff;
    public int modelId;
    public GameObject? weapon;
    public bool isResetInfo;
    public bool isOpen;

    public virtual void EnableResetInfo() => isResetInfo = true;

    /// <summary>Opens with this weapon (none and 0 for no weapon); a weapon held before is destroyed.</summary>
    public virtual void Open(int modelId, GameObject? weapon)
    {
        if (this.weapon.IsAlive() && this.weapon != weapon) Destroy(this.weapon!);
        (this.modelId, this.weapon, isOpen) = (modelId, weapon, true);
    }

    /// <summary>Opens again with the weapon it holds.</summary>
    public virtual void Open2() => isOpen = true;
}
