using System.Globalization;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using System.Reflection;
using System.Text.RegularExpressions;

namespace TQ.Utility;

/// <summary>Formatting, identity and reflection helpers of the scripts' tool box.</summary>
public static partial class PUtil
{
    const string LoopbackText = "127.0.0.1";
    static readonly System.Text.StringBuilder _formatBuilder = new();
    static readonly Regex Ipv4Pattern = new(@"^(25[0-5]|2[0-4]\d|[0-1]?\d?\d)(\.(25[0-5]|2[0-4]\d|[0-1]?\d?\d)){3}$");

    /// <summary>Composite formatting into one reused builder (main thread only).</summary>
    public static string Format(string fmt, params object?[] args)
    {
        _formatBuilder.Clear();
        _formatBuilder.EnsureCapacity(fmt.Length + 8 * args.Length);
        _formatBuilder.AppendFormat(CultureInfo.InvariantCulture, fmt, args);
        var text = _formatBuilder.ToString();
        _formatBuilder.Clear();
        return text;
    }

    /// <summary>A random identifier: the first 8 bytes of a new GUID as a signed little-endian number, in decimal.</summary>
    public static string Guid() =>
        BitConverter.ToInt64(System.Guid.NewGuid().ToByteArray(), 0).ToString(CultureInfo.InvariantCulture);

    /// <summary>The first IPv4 unicast address of this machine that is not the loopback; the loopback when none is.</summary>
    public static string GetClientIP()
    {
        foreach (var adapter in NetworkInterface.GetAllNetworkInterfaces())
            foreach (var ip in adapter.GetIPProperties().UnicastAddresses)
            {
                if (ip.Address.AddressFamily != AddressFamily.InterNetwork) continue;
                var text = ip.Address.ToString();
                if (text != LoopbackText && Ipv4Pattern.IsMatch(text)) return text;
            }
        return LoopbackText;
    }

    /// <summary>
    /// For every field or property of <typeparamref name="T1"/>, copies the source's member of that name into the
    /// target's member of that name (each read or written as the field or property it is); a member the target lacks
    /// is skipped, and a failed read or write reaches the caller.
    /// </summary>
    public static void Mapper<T1, T2>(T1 source, T2 target)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(target);
        const BindingFlags members = BindingFlags.Public | BindingFlags.Instance;
        var sourceType = source.GetType();
        var targetType = target.GetType();
        foreach (var declared in typeof(T1).GetMembers(members))
        {
            if (!IsValueMember(declared)) continue;
            var from = ValueMember(sourceType, declared.Name);
            var to = ValueMember(targetType, declared.Name);
            if (from is null || to is null) continue;
            var value = from is FieldInfo sf ? sf.GetValue(source) : ((PropertyInfo)from).GetValue(source);
            if (to is FieldInfo tf) tf.SetValue(target, value);
            else ((PropertyInfo)to).SetValue(target, value);
        }
    }

    static MemberInfo? ValueMember(Type type, string name)
    {
        foreach (var m in type.GetMember(name, BindingFlags.Public | BindingFlags.Instance))
            if (IsValueMember(m)) return m;
        return null;
    }

    static bool IsValueMember(MemberInfo m) => m is FieldInfo || (m is PropertyInfo p && p.GetIndexParameters().Length == 0);
}
