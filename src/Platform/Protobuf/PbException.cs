namespace Platform.Protobuf;

/// <summary>
/// A fault in a schema, a value or a buffer, carrying the field and message type it was found in so the Lua error can
/// name them. Thrown only on the failure path; the module turns it into a Lua error at its edge.
/// </summary>
internal sealed class PbException(string problem) : Exception(problem)
{
    public string Problem { get; } = problem;
    public string? FieldName { get; private set; }
    public string? TypeName { get; private set; }

    /// <summary>Records where the fault happened; the innermost caller wins, outer ones leave it as it is.</summary>
    public PbException At(string? fieldName, string typeName)
    {
        if (TypeName is null)
        {
            FieldName = fieldName;
            TypeName = typeName;
        }
        return this;
    }

    /// <summary>
    /// The message a script sees. A value of the wrong kind reads as the widely used module words it ("table expected
    /// at field 'f', got boolean"), with the type after it; other faults name the field and type first.
    /// </summary>
    public string Describe(string operation)
    {
        if (TypeName is null) return $"{operation}: {Problem}";
        if (FieldName is null) return $"{operation}: '{TypeName}': {Problem}";
        var got = Problem.IndexOf(" expected, got ", StringComparison.Ordinal);
        if (got > 0) return $"{operation}: {Problem[..got]} expected at field '{FieldName}', got {Problem[(got + 15)..]} (in '{TypeName}')";
        return $"{operation}: field '{FieldName}' of '{TypeName}': {Problem}";
    }
}
