/*
 * Finds component methods by name through reflection and calls them. Send checks that the target
 * may receive and reports a missing receiver, CallOnComponents does the calling, and
 * InvokeForEnumerator gets a routine's enumerator. They share Resolve, which caches its answer per
 * type, name and argument type. Exceptions from the called methods are logged here and do not
 * reach the caller.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Tidewrack.Engine;

/// <summary>Calls by method name: messages to objects, invokes, routines by name and scene-wired listeners.
/// The one place the engine looks methods up by name.</summary>
public static class Messages
{
    /// <summary>
    /// DeclaredOnly suits the walk in Resolve, which visits each base class itself and so also
    /// finds private methods declared there.
    /// </summary>
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Failed lookups are stored as null too, so a missing name is searched for only once per key.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type Type, string Name, Type? Arg), MethodInfo?> Cache = new();

    /// <summary>Sends to every component of an active object; returns how many methods were called.</summary>
    internal static int Send(GameObject target, string methodName, object? argument, SendMessageOptions options, bool hasArgument)
    {
        // Templates are let through although they are not active; other objects must be active in
        // the hierarchy.
        if (!target.IsAlive() || (!target.isTemplate && !target.ActiveInHierarchy))
        {
            return 0;
        }

        var called = CallOnComponents(target, methodName, argument, hasArgument);
        if (called == 0)
        {
            var text = $"SendMessage {methodName} has no receiver on '{target.Name}'!";
            if (options == SendMessageOptions.RequireReceiver)
            {
                Log.Error(text);
            }
            else
            {
                Log.Info(text);
            }
        }

        return called;
    }

    /// <summary>Calls the method on every component of the object, active or not (scene-wired listeners).</summary>
    internal static int CallOnComponents(GameObject target, string methodName, object? argument, bool hasArgument)
    {
        var called = 0;
        // Iterates over a copy because a called method may add or remove components.
        foreach (var c in target.components.ToArray())
        {
            if (c.destroyed)
            {
                continue;
            }

            // A null argument is looked up as object, which Accepts matches to any reference-type
            // parameter.
            var m = Resolve(c.GetType(), methodName, hasArgument ? argument?.GetType() ?? typeof(object) : null, hasArgument);
            if (m == null)
            {
                continue;
            }

            // Counted before the call, so a method that throws still counts as a receiver.
            called++;
            try
            {
                // Resolve may fall back to a method without parameters, in which case the argument
                // is dropped.
                m.Invoke(c, m.GetParameters().Length == 0 ? null : new[] { argument });
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"Exception in {c.GetType().Name}.{methodName} on '{target.Name}'");
            }
        }

        return called;
    }

    /// <summary>
    /// Passing no argument type rules out methods with a parameter, so the result can be invoked
    /// with null arguments.
    /// </summary>
    internal static MethodInfo? FindParameterless(Type type, string name) => Resolve(type, name, null, false);

    /// <summary>The method <paramref name="name"/> of <paramref name="type"/> that accepts the argument type
    /// (most specific parameter first), else one taking none.</summary>
    public static MethodInfo? Resolve(Type type, string name, Type? argumentType, bool hasArgument) =>
        Cache.GetOrAdd((type, name, hasArgument ? argumentType ?? typeof(object) : null), static key =>
        {
            MethodInfo? best = null;
            MethodInfo? none = null;
            // Goes from the derived class towards its bases. The first parameterless method is
            // kept, and a one-parameter method is replaced only by a strictly closer match, so on
            // a tie the derived class wins.
            for (var t = key.Type; t != null && t != typeof(object); t = t.BaseType)
            {
                foreach (var m in t.GetMethods(Flags))
                {
                    if (m.Name != key.Name || m.IsGenericMethodDefinition)
                    {
                        continue;
                    }

                    var ps = m.GetParameters();
                    if (ps.Length == 0)
                    {
                        none ??= m;
                    }
                    else if (ps.Length == 1 && key.Arg != null && Accepts(ps[0].ParameterType, key.Arg))
                    {
                        // For a string argument, a parameter of type string scores 0 and one of
                        // type object scores 1, so the string version is chosen.
                        if (best == null || Specificity(ps[0].ParameterType, key.Arg) < Specificity(best.GetParameters()[0].ParameterType, key.Arg))
                        {
                            best = m;
                        }
                    }
                }
            }

            return best ?? none;
        });

    /// <summary>
    /// The second test serves null arguments, whose type is given as object: a string parameter
    /// accepts them, an int parameter does not.
    /// </summary>
    private static bool Accepts(Type parameter, Type argument) =>
        parameter.IsAssignableFrom(argument) || (argument == typeof(object) && !parameter.IsValueType);

    /// <summary>How far up the argument's chain the parameter type sits; 0 is exact.</summary>
    private static int Specificity(Type parameter, Type argument)
    {
        var d = 0;
        for (var t = argument; t != null; t = t.BaseType, d++)
        {
            if (t == parameter)
            {
                return d;
            }
        }

        // Interfaces are not on the base-class chain, so they rank behind class matches at
        // ordinary depths. The last value covers parameters accepted only because the argument
        // type is object.
        return parameter.IsInterface ? 100 : 1000;
    }

    /// <summary>
    /// Here a null argument means no argument, so only a parameterless method matches. For an
    /// iterator method the call just creates the enumerator; its body runs when the enumerator is
    /// advanced.
    /// </summary>
    internal static IEnumerator? InvokeForEnumerator(Component c, string methodName, object? argument)
    {
        var m = Resolve(c.GetType(), methodName, argument?.GetType(), argument != null);
        if (m == null || !typeof(IEnumerator).IsAssignableFrom(m.ReturnType))
        {
            Log.Error($"StartRoutine: {c.GetType().Name} has no routine '{methodName}'.");
            return null;
        }

        try
        {
            return (IEnumerator?)m.Invoke(c, m.GetParameters().Length == 0 ? null : new[] { argument });
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"Exception starting routine {c.GetType().Name}.{methodName}");
            return null;
        }
    }
}
