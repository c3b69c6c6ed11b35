using System;
using System.Reflection;

namespace Nimbrel.Engine;

/// <summary>
/// Fills the runtime's cache of type-check answers to its full size, once per process.
/// </summary>
/// <remarks>
/// PERF: a type check the compiler cannot resolve on its own (<c>c is T</c> in shared generic code, as
/// <see cref="GameObject.GetComponent{T}"/> does) asks a process-wide cache of (object type, target type) answers.
/// The cache starts small and doubles whenever an answer finds its slots taken, up to 4 096 answers (≈ 98 KB).
/// Which answer overflows depends on where the runtime's type handles lie in memory, so without this the last
/// doubling landed in a random frame of a run, the first time some pair of types met. Asking a few thousand distinct
/// questions up front grows the cache to its limit, where it stays: at its limit it replaces answers instead.
/// </remarks>
public static class TypeCheckCache
{
    // Comfortably more distinct questions than the largest cache holds, so it reaches its limit whatever the
    // layout; the engine and game assemblies hold well over a thousand reference types.
    private const int Questions = 8192;

    private static bool _filled;

    /// <summary>Grows the cache to its limit; later calls do nothing.</summary>
    public static void Fill(params Assembly[] assemblies)
    {
        if (_filled) return;
        _filled = true;

        var ask = typeof(TypeCheckCache).GetMethod(nameof(Is), BindingFlags.NonPublic | BindingFlags.Static)!;
        // Objects of unrelated types: each target type asked about each of them is a distinct question.
        object[] subjects = [new object(), string.Empty, new Version(), new Exception(), new Action(static () => { }),
            Array.Empty<object>(), new WeakReference(null), new System.Text.StringBuilder()];
        var asked = 0;
        foreach (var assembly in assemblies)
        {
            foreach (var type in SafeTypes(assembly))
            {
                if (!type.IsClass || type.ContainsGenericParameters || type.IsByRefLike) continue;
                Func<object, bool> check;
                try
                {
                    check = ask.MakeGenericMethod(type).CreateDelegate<Func<object, bool>>();
                }
                catch (ArgumentException)
                {
                    continue; // a type the runtime will not take as a generic argument
                }
                foreach (var subject in subjects) check(subject);
                asked += subjects.Length;
                if (asked >= Questions) return;
            }
        }
    }

    private static bool Is<T>(object subject) where T : class => subject is T;

    private static Type[] SafeTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return Array.FindAll(e.Types, static t => t is not null)!;
        }
    }
}
