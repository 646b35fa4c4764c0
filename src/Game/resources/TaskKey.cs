namespace Framework;

/// <summary>The asset table's key: the path exactly as given (ordinal) and the asked type; hashed by the path alone.</summary>
public readonly struct TaskKey : IEquatable<TaskKey>
{
    public readonly string path;
    public readonly Type type;

    public TaskKey(string path, Type type)
    {
        this.path = path;
        this.type = type;
    }

    public bool Equals(TaskKey other) => string.Equals(path, other.path, StringComparison.Ordinal) && type == other.type;

    public override bool Equals(object? obj) => obj is TaskKey other && Equals(other);

    public override int GetHashCode() => path.GetHashCode();
}
