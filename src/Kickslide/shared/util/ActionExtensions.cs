/*
 * Extension methods may be called on a null receiver, so an unset callback is skipped without a
 * check by the caller; exceptions from a set callback still propagate.
 */
namespace Game.Util;

/// <summary>Calls a callback only if it is set.</summary>
public static class ActionExtensions
{
    public static void SafeInvoke(this Action? action) => action?.Invoke();
    public static void SafeInvoke<T1>(this Action<T1>? action, T1 a) => action?.Invoke(a);
    public static void SafeInvoke<T1, T2>(this Action<T1, T2>? action, T1 a, T2 b) => action?.Invoke(a, b);
    public static void SafeInvoke<T1, T2, T3>(this Action<T1, T2, T3>? action, T1 a, T2 b, T3 c) => action?.Invoke(a, b, c);
}
