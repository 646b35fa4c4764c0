using TQ.Core;

namespace TQ.Fixtures;

/// <summary>Shares its simple name with the tests' other WakeProbe, to show a registry entry of another type.</summary>
public sealed class WakeProbe : UIPage;
