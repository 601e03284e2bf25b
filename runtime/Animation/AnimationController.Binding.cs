using System.Numerics;
using System.Reflection;
using Rickshaw.Runtime.Core;

namespace Rickshaw.Runtime.Animation;

/// <summary>
/// Binding by name: the graph's parameters, each clip's tracks to the parts they move (by path), and
/// each clip event to the operations it calls on the components of the controller's object.
/// </summary>
public sealed partial class AnimationController : ISceneDataCheck
{
    /// <summary>
    /// A scene's controllers are checked when the scene is built: an event that would call nothing on
    /// this object is a wiring fault, named by clip, event and object, not a warning found in play.
    /// Controllers spawned later (copies of templates) still log it once when they start.
    /// </summary>
    public void CheckSceneData(List<string> problems)
    {
        if (graph == null || Owner == null || eventReceiversOptional)
        {
            return;
        }

        var seen = new HashSet<AnimationClip>();
        foreach (var state in graph.States)
        {
            if (state.Clip is not { } clip || !seen.Add(clip))
            {
                continue;
            }

            foreach (var e in clip.Events)
            {
                if (FindOperations(e.Operation, e.Argument).Count == 0)
                {
                    problems.Add($"animation event '{e.Operation}' of clip '{clip.Name}' calls nothing: no component of {Owner.Path} has that operation");
                }
            }
        }
    }

    private void EnsureParameters()
    {
        if (paramsGraph == graph)
        {
            return;
        }

        paramsGraph = graph;
        parameterIndex.Clear();
        EnterDefault();
        var list = graph?.Parameters ?? [];
        values = new float[list.Count];
        for (var i = 0; i < list.Count; i++)
        {
            parameterIndex[list[i].Name] = i;
            values[i] = list[i].DefaultValue;
        }
    }

    /// <summary>Resolves every clip's parts, property targets and event operations against this object.</summary>
    private void BindParts()
    {
        EnsureParameters();
        partsGraph = paramsGraph;
        channels.Clear();
        activeChannels.Clear();
        var g = paramsGraph;
        bindings = new ClipBinding?[g?.States.Count ?? 0];
        if (g == null || Owner == null)
        {
            return;
        }

        var byClip = new Dictionary<AnimationClip, ClipBinding>();
        var channelOf = new Dictionary<(SceneObject, ChannelKind), int>();
        var activeOf = new Dictionary<SceneObject, int>();
        foreach (var state in g.States)
        {
            if (state.Clip is not { } clip)
            {
                continue;
            }

            if (!byClip.TryGetValue(clip, out var binding))
            {
                binding = BindClip(clip, channelOf, activeOf);
                byClip[clip] = binding;
            }

            bindings[state.Index] = binding;
        }

        bufferA = new Vector4[channels.Count];
        bufferB = new Vector4[channels.Count];
        stampA = new int[channels.Count];
        stampB = new int[channels.Count];
        stamp = 0;
    }

    private ClipBinding BindClip(AnimationClip clip, Dictionary<(SceneObject, ChannelKind), int> channelOf, Dictionary<SceneObject, int> activeOf)
    {
        var tracks = clip.Tracks;
        var binding = new ClipBinding(tracks.Count, clip.Properties.Count, clip.ActiveTracks.Count, clip.Events.Count);
        for (var i = 0; i < tracks.Count; i++)
        {
            var track = tracks[i];
            var part = Part(clip, track.Path);
            var isRoot = track.Path.Length == 0;
            if (isRoot && clip.RootMotion)
            {
                binding.Root = track;
            }

            if (part == null)
            {
                continue;
            }

            var motionOnly = isRoot && clip.RootMotion;
            binding.Position[i] = track.HasPosition && !motionOnly ? ChannelFor(part, ChannelKind.Position, channelOf) : -1;
            binding.Rotation[i] = track.HasRotation && !motionOnly ? ChannelFor(part, ChannelKind.Rotation, channelOf) : -1;
            binding.Scale[i] = track.HasScale ? ChannelFor(part, ChannelKind.Scale, channelOf) : -1;
        }

        for (var i = 0; i < clip.Properties.Count; i++)
        {
            var prop = clip.Properties[i];
            var part = Part(clip, prop.Path);
            var target = part?.Get(prop.ComponentType);
            if (part != null && target == null)
            {
                WarnOnce($"prop:{clip.Name}:{prop.Path}:{prop.ComponentType.Name}", $"Animation clip '{clip.Name}' animates a {prop.ComponentType.Name} on '{prop.Path}' of {Owner.Path}, which has none.");
            }

            binding.PropertyTargets[i] = target;
        }

        for (var i = 0; i < clip.ActiveTracks.Count; i++)
        {
            var part = Part(clip, clip.ActiveTracks[i].Path);
            if (part == null)
            {
                continue;
            }

            if (!activeOf.TryGetValue(part, out var index))
            {
                index = activeChannels.Count;
                activeChannels.Add(new ActiveChannel(part));
                activeOf[part] = index;
            }

            binding.Active[i] = index;
        }

        for (var i = 0; i < clip.Events.Count; i++)
        {
            var e = clip.Events[i];
            var actions = FindOperations(e.Operation, e.Argument);
            if (actions.Count == 0)
            {
                WarnOnce($"event:{clip.Name}:{e.Operation}", $"Animation event '{e.Operation}' of clip '{clip.Name}' calls nothing: no component of {Owner.Path} has that operation.");
            }

            binding.Events[i] = [.. actions];
        }

        return binding;
    }

    /// <summary>
    /// The event's operation on each component of this object. The runtime's own component members
    /// (destroying, stopping sequences and the like) are not operations an event can reach: an event
    /// named "Destroy" means the game's operation, not tearing down every component of the object.
    /// </summary>
    private List<Action> FindOperations(string operation, object? argument)
    {
        var list = Operations.FindOnObject(Owner, operation, argument);
        if (list.Count == 0 || !IsRuntimeMember(operation))
        {
            return list;
        }

        list.Clear();
        foreach (var c in Owner.Components)
        {
            if (DeclaresOwn(c.GetType(), operation) && Operations.Bind(c, operation, argument, out _) is { } action)
            {
                list.Add(action);
            }
        }

        return list;
    }

    // Asked again at each binding (an overlay copied at every camera cut binds its events anew); the
    // lookup makes member arrays each time, so the answer is kept per name.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, bool> runtimeMembers = new();

    private static bool IsRuntimeMember(string name) =>
        runtimeMembers.GetOrAdd(name, static n => typeof(Component).GetMember(n, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic).Length > 0);

    private static bool DeclaresOwn(Type type, string name)
    {
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            if (t.GetMember(name, MemberTypes.Method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly).Length > 0)
            {
                return true;
            }
        }

        return false;
    }

    private SceneObject? Part(AnimationClip clip, string path)
    {
        if (path.Length == 0)
        {
            return Owner;
        }

        var part = Owner.FindByPath(path);
        if (part == null)
        {
            WarnOnce($"part:{clip.Name}:{path}", $"Animation clip '{clip.Name}' animates '{path}', which {Owner.Path} does not have.");
        }

        return part;
    }

    private int ChannelFor(SceneObject part, ChannelKind kind, Dictionary<(SceneObject, ChannelKind), int> channelOf)
    {
        if (channelOf.TryGetValue((part, kind), out var index))
        {
            return index;
        }

        var rest = kind switch
        {
            ChannelKind.Position => new Vector4(part.LocalPosition, 0f),
            ChannelKind.Rotation => new Vector4(part.LocalRotation.X, part.LocalRotation.Y, part.LocalRotation.Z, part.LocalRotation.W),
            _ => new Vector4(part.LocalScale, 0f),
        };
        index = channels.Count;
        channels.Add(new Channel(part, kind, rest));
        channelOf[(part, kind)] = index;
        return index;
    }
}
