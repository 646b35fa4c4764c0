using Engine.Device;
using TQ.Core;

namespace TQ.Mgr;

/// <summary>The component of the manager object that the Android side calls back by method name (allow-listed callbacks only).</summary>
public class AndroidReceiver : UIPage
{
    protected override void OnWake()
    {
        base.OnWake();
        DeviceReceiver.Allow(gameObject.name, nameof(OnLocationChanged));
    }

    public void OnLocationChanged(string? location) => AppFacade.instance?.SendMessageCommand("ON_LOCATION_CHANGED", location);
}
