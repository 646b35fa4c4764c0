namespace TQ.Panel;

/// <summary>The head label of a monster: the base label as it is.</summary>
public class MonsterTopLogo : TopLogo;
