using Engine;
using TQ.Entites;
using TQ;

namespace Quillon.Panel;

/// <summary>
/// What the battle HUD of one running engine reads from outside itself: the local player it calls into and the game
/// clock its cool-downs count on. Both can be replaced (the scripts bind the player; tests inject a clock), and both
/// end with the engine instance that holds them.
/// </summary>
public sealed class HudContext
{
    IHudPlayer? _player;
    Func<double>? _clock;

    /// <summary>The release-mode skill slot being held, 0 for none; one for all slots.</summary>
    public int pressedSlotId;

    /// <summary>The texts the HUD's countdowns have shown, kept for reuse.</summary>
    public HudStrings strings { get; } = new();

    /// <summary>The context of the running engine.</summary>
    public static HudContext current => World.Current.GetSystem<HudContext>();

    /// <summary>The local player, or none while there is none (an entity player whose entity has gone reads as none).</summary>
    public IHudPlayer? player => _player is EntityHudPlayer { alive: false } ? null : _player;

    /// <summary>Serves the HUD's calls from <paramref name="player"/>; none unbinds.</summary>
    public void UsePlayer(IHudPlayer? player) => _player = player;

    /// <summary>Counts the HUD's times on <paramref name="clock"/> in place of the game manager's game time; none returns to it.</summary>
    public void UseClock(Func<double>? clock) => _clock = clock;

    /// <summary>The game time in seconds; false when there is no game manager to ask.</summary>
    public bool TryGameTime(out double now)
    {
        if (_clock is { } clock)
        {
            now = clock();
            return true;
        }
        if (AppFacade.gameManager is { } manager && manager.IsAlive())
        {
            now = manager.GameTime;
            return true;
        }
        now = 0;
        return false;
    }
}

/// <summary>The scripts' way to name the local player whose proxy the HUD calls.</summary>
public static class HudPlayer
{
    /// <summary>Binds the HUD to <paramref name="entity"/>'s proxy; none unbinds.</summary>
    public static void Bind(Entity? entity) => HudContext.current.UsePlayer(entity.IsAlive() ? new EntityHudPlayer(entity!) : null);

    /// <summary>The bound local player, or none.</summary>
    public static IHudPlayer? current => World.HasCurrent ? HudContext.current.player : null;
}
