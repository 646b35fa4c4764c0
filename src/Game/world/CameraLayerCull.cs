using Engine;
using Engine.Graphics;
using TQ.Core;

namespace TQ;

/// <summary>
/// Gives its camera a cull distance of 150 for every layer the camera draws, with no limit for layer 13.
/// The fly messages set <see cref="groundDynamic"/>, which no layer's distance takes.
/// </summary>
public class CameraLayerCull : UIPage
{
    public const float DYNAMIC_HIGH_LAYER = 150;
    public const float DYNAMIC_LOW_LAYER = 75;
    public const int LAYER_COUNT = 32;
    public const float DEFAULT_DISTANCE = 150;
    public const int UnlimitedLayer = 13;

    public float ground0 = 300;
    public float ground1 = 150;
    public float ground2 = 75;
    public float ground3 = 40;
    public float groundDynamic = 75;
    public Camera? target;
    public float[] distance = new float[LAYER_COUNT];

    static readonly string[] msgList = ["FLY_ENTER_HIGH_LAYER", "FLY_LEAVE_HIGH_LAYER"];

    public override string[]? messages => msgList;

    protected override void OnStart()
    {
        target = gameObject.GetComponent<Camera>();
        if (target is null) return;
        int mask = target.cullingMask;
        for (int layer = 0; layer < LAYER_COUNT; layer++)
            if ((mask & (1 << layer)) != 0) distance[layer] = DEFAULT_DISTANCE;
        distance[UnlimitedLayer] = 0;
        target.layerCullDistances = distance;
    }

    public override void OnMessage(IMessage message)
    {
        if (message.name == "FLY_ENTER_HIGH_LAYER") groundDynamic = DYNAMIC_HIGH_LAYER;
        else if (message.name == "FLY_LEAVE_HIGH_LAYER") groundDynamic = DYNAMIC_LOW_LAYER;
        distance[UnlimitedLayer] = 0;
        if (target.IsAlive()) target!.layerCullDistances = distance;
    }
}
