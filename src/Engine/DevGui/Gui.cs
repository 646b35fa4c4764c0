namespace Engine.DevGui;

public static partial class Gui
{
    internal static void RunScript(Script s) { }
}
