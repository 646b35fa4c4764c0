namespace Engine;

internal sealed partial class Lifecycle
{
    static readonly Dictionary<Type, bool> _drawsGui = new();

    /// <summary>Calls <see cref="Script.OnGUI"/> of every started, enabled script whose class overrides it, in update order.</summary>
    public void RunGui()
    {
        for (int i = 0; i < _scripts.Count; i++)
        {
            var s = _scripts[i];
            if (s is null || s.IsDestroyed || !s.EnabledCalled || !s.Started || !DrawsGui(s.GetType())) continue;
            DevGui.Gui.RunScript(s);
        }
    }

    static bool DrawsGui(Type type)
    {
        lock (_drawsGui)
        {
            if (!_drawsGui.TryGetValue(type, out var draws))
            {
                var method = type.GetMethod(nameof(Script.OnGUI), System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public);
                _drawsGui[type] = draws = method is not null && method.DeclaringType != typeof(Script);
            }
            return draws;
        }
    }
}
