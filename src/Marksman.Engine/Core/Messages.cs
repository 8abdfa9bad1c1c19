using System.Collections.Concurrent;
using System.Reflection;

namespace Marksman.Engine;

/// <summary>
/// Calls a method by name on the components of an object (and its parents or children): how a
/// bullet tells whatever it struck that it took damage without knowing what that is. A method
/// taking one parameter gets the argument; one taking none is called without it. Nobody
/// answering is fine.
/// </summary>
public static class Messages
{
    static readonly ConcurrentDictionary<(Type, string), MethodInfo[]> cache = new();

    /// <summary>The components of this object only.</summary>
    public static int SendMessage(this GameObject go, string method, object? argument = null) =>
        Deliver(go, method, argument);

    /// <summary>This object, then each parent up to the root.</summary>
    public static int SendMessageUpwards(this GameObject go, string method, object? argument = null)
    {
        int n = 0;
        for (var t = go.Transform; t != null; t = t.Parent)
            if (t.GameObject.ActiveInHierarchy) n += Deliver(t.GameObject, method, argument);
        return n;
    }

    /// <summary>This object and every active object below it.</summary>
    public static int BroadcastMessage(this GameObject go, string method, object? argument = null)
    {
        if (!go.ActiveInHierarchy) return 0;
        int n = Deliver(go, method, argument);
        foreach (var child in go.Transform.Children.ToArray()) n += BroadcastMessage(child.GameObject, method, argument);
        return n;
    }

    static int Deliver(GameObject go, string method, object? argument)
    {
        if (string.IsNullOrEmpty(method) || go.IsDestroyed) return 0;
        int n = 0;
        foreach (var c in go.Components.ToArray())
        {
            if (c.IsDestroyed || !c.Enabled) continue;
            foreach (var m in MethodsOf(c.GetType(), method))
            {
                var ps = m.GetParameters();
                object?[]? args = null;
                if (ps.Length == 1)
                {
                    if (argument != null && !ps[0].ParameterType.IsInstanceOfType(argument))
                    {
                        if (!TryConvert(argument, ps[0].ParameterType, out var converted)) continue;
                        args = [converted];
                    }
                    else if (argument == null && ps[0].ParameterType.IsValueType) args = [Activator.CreateInstance(ps[0].ParameterType)];
                    else args = [argument];
                }
                try { m.Invoke(c, args); }
                catch (TargetInvocationException e) when (e.InnerException != null)
                {
                    go.World.ReportException(e.InnerException, c);
                }
                n++;
                break;
            }
        }
        return n;
    }

    static bool TryConvert(object value, Type to, out object? converted)
    {
        converted = null;
        if (value is not IConvertible || !typeof(IConvertible).IsAssignableFrom(to)) return false;
        try { converted = Convert.ChangeType(value, to, System.Globalization.CultureInfo.InvariantCulture); return true; }
        catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException) { return false; }
    }

    static MethodInfo[] MethodsOf(Type type, string name) => cache.GetOrAdd((type, name), static key =>
        key.Item1.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .Where(m => m.Name == key.Item2 && m.GetParameters().Length <= 1 && !m.IsGenericMethodDefinition)
            .OrderByDescending(m => m.GetParameters().Length)
            .ToArray());
}
