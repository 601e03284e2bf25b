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
        "Rickshaw.Backend", "Rickshaw.Runtime", "Rickshaw.Game", "Rickshaw.Content", "Rickshaw.Platform", "Rickshaw.App", "Jitter2",
    ];

    public static Task Start() => Task.WhenAll(
        Task.Run(() =>
        {
            WarmFramework();
            CompileAll();
        }),
        Task.Run(WarmSceneChecks));

    /// <summary>
    /// A scene's build checks every component's bindings by reflection; the runtime sets that up per type
    /// on first use, which held the home scene's build frame for 30-70 ms. Done here for every component
    /// type beside the compiling, as it must be done before the first scene is built.
    /// </summary>
    private static void WarmSceneChecks()
    {
        foreach (var assembly in GameAssemblies())
        {
            foreach (var type in SafeTypes(assembly))
            {
                try
                {
                    Rickshaw.Runtime.Core.SceneCheckWarmUp.Prepare(type);
                }
                catch (Exception e) when (e is ArgumentException or NotSupportedException or InvalidOperationException or TypeLoadException or MemberAccessException or TargetInvocationException)
                {
                    // A type that cannot be read ahead is read by the check itself.
                }
            }
        }
    }

    private static IEnumerable<Assembly> GameAssemblies()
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

            yield return assembly;
        }
    }

    /// <summary>
    /// The first use of the framework's JSON serializer and parser and of the hash builds their caches,
    /// a few hundred milliseconds that the home scene's first frame paid at a first start (the save record
    /// is created and hashed there). Here they are paid off the main thread, on throwaway values.
    /// </summary>
    private static void WarmFramework()
    {
        try
        {
            _ = System.Text.Json.JsonSerializer.Serialize("warm-up");
            using (var document = System.Text.Json.JsonDocument.Parse("{\"a\": [1, 2.5, \"b\", true, null]}"))
            {
                _ = document.RootElement.GetProperty("a").GetArrayLength();
            }

            using (var buffer = new MemoryStream())
            using (var writer = new System.Text.Json.Utf8JsonWriter(buffer))
            {
                writer.WriteStartObject();
                writer.WriteString("a", "b");
                writer.WriteNumber("n", 1.5);
                writer.WriteEndObject();
            }

            _ = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes("warm-up")));
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.Text.Json.JsonException)
        {
            // A warm-up that fails costs nothing but the time it would have saved.
        }
    }

    private static void CompileAll()
    {
        foreach (var assembly in GameAssemblies())
        {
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
