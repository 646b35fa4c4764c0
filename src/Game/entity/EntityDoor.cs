using System.Collections;
using Framework;

namespace TQ.Entites;

/// <summary>A door: placed from the proxy, its model instantiated from the proxy's "modelPath" under the position agent.</summary>
public class EntityDoor : Entity
{
    public override void OnCreateEntity(NLua.LuaTable proxy)
    {
        base.OnCreateEntity(proxy);
        PlaceFromProxy(PlacesWithScale);
        if (gameObject.activeInHierarchy) StartRoutine(LoadModel());
    }

    protected virtual bool PlacesWithScale => false;

    /// <summary>The asset path of the model: the proxy's "modelPath", empty when it has none.</summary>
    protected virtual string ModelPath() => GetField("modelPath", "");

    IEnumerator LoadModel()
    {
        yield return ResourceManager.InstantiateAsync(ModelPath(), positionAgent ?? transform, false, -1);
    }

    /// <summary>Plays the default clip of the door's animation player, when it has one.</summary>
    public void PlayAnimation() => GetComponentInChildren<Engine.Animation.Animation>(true)?.Play();
}
