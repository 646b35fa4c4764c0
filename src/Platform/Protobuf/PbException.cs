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

    public string Describe(string operation) =>
        TypeName is null ? $"{operation}: {Problem}"
        : FieldName is null ? $"{operation}: '{TypeName}': {Problem}"
        : $"{operation}: field '{FieldName}' of '{TypeName}': {Problem}";
}
