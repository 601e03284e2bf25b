/*
 * Builds a scene's objects from a definition, tears a scene's roots down, and moves roots to the
 * keep scene. BuildScene runs in phases: the definition creates objects while the shared building
 * flag holds back component steps, then callbacks and scene data are checked, and only then are
 * objects activated. Any problem found stops the build before activation.
 */
using Rickshaw.Runtime.Scenes;

namespace Rickshaw.Runtime.Core;

/// <summary>Building a scene's objects and keeping objects across scene switches.</summary>
public sealed partial class World
{
    /// <summary>Keeps a root object (and its subtree) alive across scene switches.</summary>
    public void KeepAcrossScenes(SceneObject obj)
    {
        var root = obj.Root;
        if (root.Scene == Scenes.KeepScene)
        {
            return;
        }

        // Uses root.Scene before the move, while it still names the old scene.
        root.Scene?.RootList.Remove(root);
        root.MoveToScene(Scenes.KeepScene);
        Scenes.KeepScene.RootList.Add(root);
    }

    internal void DestroySceneObjects(Scene scene)
    {
        // Iterates a copy, because destroying a root can change RootList.
        foreach (var root in scene.RootList.ToArray())
        {
            if (root.IsAlive)
            {
                DestroyNow(root);
            }
        }

        scene.RootList.Clear();
    }

    internal void BuildScene(Scene scene, SceneDefinition def, object? prepared)
    {
        var wasCurrent = current;
        current = this;
        // While this is set, Adopt records new roots in builtRoots and skips EnterActive.
        building = true;
        builtRoots.Clear();
        try
        {
            def.Build(this, prepared);
        }
        finally
        {
            // Reset even when Build throws; otherwise later spawns would never get their creation
            // steps.
            building = false;
            current = wasCurrent ?? this;
        }

        // Drops roots destroyed or reparented during the build; one moved under another built root
        // is reached by that root's walk.
        var roots = builtRoots.Where(r => r.IsAlive && r.Parent == null).ToArray();
        builtRoots.Clear();
        var problems = new List<string>();
        foreach (var root in roots)
        {
            root.Walk(o =>
            {
                foreach (var c in o.Components)
                {
                    problems.AddRange(ResolveCallbacks(c, scene));
                    if (c is ISceneDataCheck check)
                    {
                        var found = new List<string>();
                        check.CheckSceneData(found);
                        problems.AddRange(found.Select(f => $"scene '{scene.Name}', object {o.Path}, {c.GetType().Name}: {f}"));
                    }
                }
            });
        }

        if (problems.Count > 0)
        {
            // Reports all problems together, before any OnCreated has run for these roots.
            throw new SceneBuildException("Scene '" + scene.Name + "' does not build:\n" + string.Join("\n", problems));
        }

        foreach (var root in roots)
        {
            root.Walk(o => o.SetActiveInTreeFlag(o.ActiveSelf && (o.Parent == null || o.Parent.ActiveInTree)));
        }

        // Creation and enable steps for the whole scene, before any start step.
        foreach (var root in roots)
        {
            if (root.ActiveInTree)
            {
                root.SetActiveInTreeFlag(false);
                EnterActive(root);
            }
        }
    }

    /// <summary>
    /// Returns problems instead of throwing: BuildScene fails on them, while Adopt only logs them.
    /// </summary>
    private static List<string> ResolveCallbacks(Component c, Scene scene)
    {
        var lists = new List<(string Field, CallbackList List)>();
        TemplateCopier.CollectCallbackLists(c, lists);
        var problems = new List<string>();
        foreach (var (field, list) in lists)
        {
            problems.AddRange(list.Resolve($"scene '{scene.Name}', object {c.Owner.Path}, {c.GetType().Name}.{field}"));
        }

        return problems;
    }
}
