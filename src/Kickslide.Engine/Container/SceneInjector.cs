/*
 * Walks a scene subtree and calls the marked methods of its components, filling their parameters
 * from an Autofac context. The component list is complete before the first call, so an injected
 * method may change the tree without disturbing the loop. Reflection over a type is done once and
 * cached for the process.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Autofac;

namespace Engine.Container;

/// <summary>Calls the <see cref="InjectAttribute"/> methods of scene components with services of a context.</summary>
public static class SceneInjector
{
    private static readonly ConcurrentDictionary<Type, MethodInfo[]> Methods = new();
    private static readonly NullabilityInfoContext Nullability = new();

    public static void Inject(SceneObject root, IComponentContext context)
    {
        var components = new List<Component>();
        root.CollectComponents(components, includeInactive: true);
        foreach (var c in components) InjectComponent(c, context);
    }

    public static void InjectComponent(Component component, IComponentContext context)
    {
        foreach (var m in MethodsOf(component.GetType()))
        {
            var ps = m.GetParameters();
            var args = new object?[ps.Length];
            for (var i = 0; i < ps.Length; i++)
            {
                var p = ps[i];
                bool optional;
                // NullabilityInfoContext is not thread-safe and this one is shared, hence the
                // lock. An optional parameter gets null when its service is unregistered; a
                // required one makes Resolve throw.
                lock (Nullability) optional = p.HasDefaultValue || Nullability.Create(p).WriteState == NullabilityState.Nullable;
                args[i] = optional ? context.ResolveOptional(p.ParameterType) : context.Resolve(p.ParameterType);
            }
            // An exception from the method arrives wrapped in TargetInvocationException and stops
            // the remaining injections.
            m.Invoke(component, args);
        }
    }

    private static MethodInfo[] MethodsOf(Type t) => Methods.GetOrAdd(t, static type =>
    {
        var chain = new List<Type>();
        for (var x = type; x is not null && x != typeof(Component); x = x.BaseType) chain.Add(x);
        // For C : B : Component the walk gives C, B; reversing it runs B's methods first.
        chain.Reverse();
        // DeclaredOnly keeps an inherited method from being listed again at each derived level.
        return chain.SelectMany(x => x.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Where(m => m.GetCustomAttribute<InjectAttribute>() is not null))
            .ToArray();
    });
}
