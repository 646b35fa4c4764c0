namespace Engine.Video;

/// <summary>The world's video players, stepped after the per-frame updates on real time; it lets their decoders go when the world ends.</summary>
public sealed class VideoSystem : IDisposable
{
    readonly List<VideoPlayer> _players = new();

    public VideoSystem() => World.Current.Hooks.AfterUpdate.Add(Step);

    internal void Add(VideoPlayer player) => _players.Add(player);

    void Step()
    {
        float dt = Time.unscaledDeltaTime;
        for (int i = _players.Count - 1; i >= 0; i--)
        {
            var player = _players[i];
            player.Step(dt);
            if (player.IsDestroyed) _players.RemoveAt(i);
        }
    }

    public void Dispose()
    {
        foreach (var player in _players) player.Shutdown();
        _players.Clear();
    }
}
