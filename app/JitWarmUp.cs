using System.Reflection;
using System.Runtime.CompilerServices;

namespace Rickshaw.App;

/// <summary>
/// Compiles the game's own methods on a background thread at launch. Left to itself, the runtime compiles
/// each method on its first call, on the main thread, and the first frames of every screen paid for it
/// (a few hundred milliseconds for the first scenes). Methods the frames reach first are compiled first:
/// the window, the interface and the runtime before the game and its content.
/// </summary>
internal static class JitWarmUp
{
    private static readonly string[] AssemblyOrder =
    [
        "Rickshaw.Backend", "Rickshaw.Runtime", "Rickshaw.Game", "Rickshaw.Content", "Rickshaw.Platform", "Rickshaw.App",
    ];

    public static Task Start() => Task.Run(CompileAll);

    private static void CompileAll()
    {
        foreach (var name in AssemblyOrder)
        {
            Assembly assembly;
            try
            {
                assembly = Assembly.Load(name);
            }
            catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException)
            {
                continue;
            }

            foreach (var type in SafeTypes(assembly))
            {
                if (type.ContainsGenericParameters)
                {
                    continue;
                }

                const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
                foreach (var method in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
                {
                    if (method.IsAbstract || method.ContainsGenericParameters || (method.MethodImplementationFlags & MethodImplAttributes.InternalCall) != 0)
                    {
                        continue;
                    }

                    try
                    {
                        RuntimeHelpers.PrepareMethod(method.MethodHandle);
                    }
                    catch (Exception e) when (e is ArgumentException or NotSupportedException or InvalidOperationException or BadImageFormatException or TypeLoadException)
                    {
                        // Some methods (extern, runtime-provided) cannot be compiled ahead; they need not be.
                    }
                }
            }
        }
    }

    private static Type[] SafeTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return [.. e.Types.Where(t => t != null).Cast<Type>()];
        }
    }
}
