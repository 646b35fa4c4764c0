namespace Framework;

/// <summary>Marks a component whose object must be destroyed instead of parked when it is recycled.</summary>
public interface IGameObjectPoolDontRecycle
{
}
