namespace TQ.Mgr;

/// <summary>The concrete kind of the built-in "IFixSettings" record; it adds nothing to <see cref="IFixSettingsCore"/>.</summary>
public sealed class IFixSettings : IFixSettingsCore;
