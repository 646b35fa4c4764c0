namespace Engine.Audio;

/// <summary>The ears of the scene: spatial sources are heard from the first active listener.</summary>
public sealed class AudioListener : Behaviour
{
    public AudioListener() => World.Current.GetSystem<AudioSystem>().listeners.Add(this);
}
