using System.Globalization;
using System.Reflection;

namespace Rodovia.Platform.Core;

/// <summary>
/// Public operations of components, called by name with no argument or one fixed argument: what buttons and
/// scenarios bind to. Resolving happens once, when the binding is made, so a wrong name fails at build time.
/// </summary>
public static class Operations
{
    /// <summary>A ready-to-call delegate for the operation; throws <see cref="SceneWiringException"/> when it does not exist.</summary>
    public static Action Resolve(Component target, string operation, object? argument = null)
    {
        ArgumentNullException.ThrowIfNull(target);
        var type = target.GetType();
        var candidates = type.GetMethods(BindingFlags.Instance | BindingFlags.Public)
            .Where(m => m.Name == operation && m.ReturnType == typeof(void)).ToArray();
        if (argument == null)
        {
            var m0 = candidates.FirstOrDefault(m => m.GetParameters().Length == 0);
            if (m0 != null) return (Action)Delegate.CreateDelegate(typeof(Action), target, m0);
        }
        foreach (var m in candidates)
        {
            var ps = m.GetParameters();
            if (ps.Length != 1) continue;
            if (!TryConvert(argument, ps[0].ParameterType, out var arg)) continue;
            // PERF: a typed delegate with the argument held unboxed, so a click allocates nothing.
            return (Action)BindOne.MakeGenericMethod(ps[0].ParameterType).Invoke(null, [target, m, arg])!;
        }
        string shape = argument == null ? "()" : $"({argument.GetType().Name})";
        throw new SceneWiringException($"{target.Owner.Path}: {type.Name} has no public operation {operation}{shape}");
    }

    private static readonly MethodInfo BindOne = typeof(Operations).GetMethod(nameof(Bind), BindingFlags.NonPublic | BindingFlags.Static)!;

    private static Action Bind<T>(Component target, MethodInfo m, object? argument)
    {
        var call = (Action<T>)Delegate.CreateDelegate(typeof(Action<T>), target, m);
        var value = (T)argument!;
        return () => call(value);
    }

    /// <summary>Calls the operation at once (scenarios).</summary>
    public static void Invoke(Component target, string operation, object? argument = null)
    {
        try
        {
            Resolve(target, operation, argument)();
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
        }
    }

    private static bool TryConvert(object? value, Type to, out object? result)
    {
        result = null;
        if (value == null) return !to.IsValueType;
        if (to.IsInstanceOfType(value)) { result = value; return true; }
        try
        {
            if (value is string s)
            {
                if (to == typeof(int) && int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i)) { result = i; return true; }
                if (to == typeof(float) && float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var f)) { result = f; return true; }
                return false;
            }
            if (value is IConvertible && (to == typeof(int) || to == typeof(float) || to == typeof(double)))
            {
                if (to == typeof(int) && value is double d && d != Math.Floor(d)) return false;
                result = Convert.ChangeType(value, to, CultureInfo.InvariantCulture);
                return true;
            }
            if (to == typeof(string)) { result = Convert.ToString(value, CultureInfo.InvariantCulture); return true; }
        }
        catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException)
        {
        }
        return false;
    }
}
