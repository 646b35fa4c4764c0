namespace Platform.HotPatch;

/// <summary>A patch the facility will not load: unsigned, wrongly signed, malformed or naming a method the program lacks.</summary>
public sealed class PatchRefusedException(string reason) : Exception("patch refused: " + reason);
