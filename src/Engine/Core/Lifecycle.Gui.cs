namespace Engine;

internal sealed partial class Lifecycle
{
    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> _drawsGui = new();

    /// <summary>Calls <see cref="Script.OnGUI"/> of every started, enabled script whose class overrides it, in update order.</summary>
    public void RunGui(DevGui.GuiSystem gui)
    {
        for (int i = 0; i < _scripts.Count; i++)
        {
            var s = _scripts[i];
            if (s is null || s.IsDestroyed || !s.EnabledCalled || !s.Started || !DrawsGui(s.GetType())) continue;
            gui.RunScript(s);
        }
    }

    static bool DrawsGui(Type type) => _drawsGui.GetOrAdd(type, static t =>
        t.GetMethod(nameof(Script.OnGUI), System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public)
            is { } method && method.DeclaringType != typeof(Script));
}
