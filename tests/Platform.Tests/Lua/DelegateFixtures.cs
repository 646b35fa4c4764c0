namespace Platform.Tests.Lua.Fixtures;

/// <summary>A class whose delegate members scripts fill with Lua functions that return values.</summary>
public class Callbacks
{
    public delegate string Namer(int index, string prefix);
    public delegate Engine.GameObject? MakeChild(int index);
    public enum Mood { Calm, Angry }

    public Func<int, int>? square;
    public Namer? namer;
    public MakeChild? makeChild;
    public Func<Mood>? mood;
    public Func<int, bool> Filter { get; set; } = _ => false;
    public static Func<string, string>? shout;
}
