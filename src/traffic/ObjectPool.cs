using Rickshaw.Runtime.Animation;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Logging;
using Rickshaw.Runtime.Randomness;

namespace Rickshaw.Game.Traffic;

/// <summary>
/// The pooling both the traffic and the birds use: copies of templates made in turn, inactive, under the
/// pool's object; a request looks at every pooled object once, in circular order from a random start,
/// and takes the first inactive one, or makes one more when all are in use (the pool has no upper limit).
/// </summary>
internal static class ObjectPool
{
    /// <summary>
    /// Makes <paramref name="count"/> more copies, the templates in turn from <paramref name="next"/>, each
    /// inactive, a child of <paramref name="owner"/>'s object, appended to <paramref name="pool"/>. With no
    /// templates nothing is made (said once through <paramref name="warned"/>).
    /// </summary>
    public static List<SceneObject> Fill(Component owner, SceneObject?[]? templates, List<SceneObject> pool, ref int next, int count, ref bool warned)
    {
        if (count <= 0)
        {
            return pool;
        }

        if (templates == null || templates.Length == 0 || templates.All(t => t == null))
        {
            if (!warned)
            {
                warned = true;
                Log.Warning($"{owner}: there are no templates to fill the pool from; nothing is spawned.");
            }

            return pool;
        }

        for (var k = 0; k < count; k++)
        {
            if (next < 0 || next >= templates.Length)
            {
                next = 0;
            }

            var template = templates[next];
            next = (next + 1) % templates.Length;
            if (template == null)
            {
                k--;
                continue;
            }

            // Copies are made inactive, so that nothing of theirs runs before they are all in the pool.
            var wasActive = template.ActiveSelf;
            template.SetActive(false);
            var copy = owner.World.Spawn(template, owner.Owner);
            template.SetActive(wasActive);
            copy.Name = template.Name + " " + pool.Count;
            pool.Add(copy);

            // Out once and straight back, and its animations bound: its components are created and its
            // engine body is built (and parked) now, at the level's start, and not at its first spawn in play.
            copy.SetActive(true);
            copy.SetActive(false);
            foreach (var animator in copy.FindAllInChildren<AnimationController>(includeInactive: true))
            {
                animator.Rebind();
            }
        }

        return pool;
    }

    /// <summary>
    /// The first inactive object in circular order from a random index; when every one is active,
    /// <paramref name="grow"/> adds one and that one is returned. Null only when the pool is empty and
    /// cannot grow.
    /// </summary>
    public static SceneObject? Request(List<SceneObject> pool, ref int index, ref int loopStart, Func<SceneObject?> grow)
    {
        pool.RemoveAll(o => !o.IsAlive);
        if (pool.Count > 0)
        {
            index = GameRandom.Range(0, pool.Count);
            loopStart = index;
            do
            {
                var candidate = pool[index];
                if (!candidate.ActiveSelf)
                {
                    return candidate;
                }

                index = (index + 1) % pool.Count;
            }
            while (index != loopStart);
        }

        return grow();
    }
}
