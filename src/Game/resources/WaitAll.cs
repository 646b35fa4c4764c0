using System.Collections;

namespace Framework;

/// <summary>A routine that ends once every one of its routines (in practice request handles) has ended.</summary>
public sealed class WaitAll : IEnumerator
{
    readonly IEnumerator?[]? m_Requests;

    public WaitAll(IEnumerator?[]? requests) => m_Requests = requests;

    public bool MoveNext()
    {
        if (m_Requests is null) return false;
        foreach (var request in m_Requests)
            if (request is not null && request.MoveNext()) return true;
        return false;
    }

    public object? Current => null;

    public void Reset() { }
}
