using Rickshaw.Backend.Drawing;
using Rickshaw.Runtime.Logging;
using Rickshaw.Runtime.Rendering;

namespace Rickshaw.Backend.Window;

/// <summary>
/// The pictures the start-up screen puts on the GPU, a few per frame. Each picture handed in has its
/// mipmap chain built on a worker first, in the order given (on the main thread that chain was most of
/// an upload: 30-40 ms for a full-screen picture), and is offered for upload once its chain is ready,
/// so that an upload frame only hands finished levels to the driver.
/// </summary>
public sealed class StartupUploads
{
    private readonly SceneRenderer renderer;
    private readonly HashSet<Texture> seen = new(ReferenceEqualityComparer.Instance);
    private readonly Queue<Texture> waiting = new();
    private Task chains = Task.CompletedTask;

    public StartupUploads(SceneRenderer renderer)
    {
        this.renderer = renderer;
    }

    /// <summary>Pictures handed in and not uploaded yet.</summary>
    public int Count => waiting.Count;

    /// <summary>Hands in pictures to upload (main thread); those handed in before are skipped.</summary>
    public void Add(IEnumerable<Texture> pictures)
    {
        foreach (var picture in pictures)
        {
            if (seen.Add(picture))
            {
                waiting.Enqueue(picture);
                chains = chains.ContinueWith(_ => Prepare(picture), TaskScheduler.Default);
            }
        }
    }

    /// <summary>
    /// The next picture in order whose chain is ready; false when it is not yet. Once the worker has
    /// nothing left, every picture is offered (one whose chain could not be built makes it as it is uploaded).
    /// </summary>
    public bool TryTakeReady(out Texture picture)
    {
        if (waiting.Count > 0 && (chains.IsCompleted || renderer.IsUploadPrepared(waiting.Peek())))
        {
            picture = waiting.Dequeue();
            return true;
        }

        picture = null!;
        return false;
    }

    private void Prepare(Texture picture)
    {
        try
        {
            renderer.PrepareUpload(picture);
        }
        catch (Exception e)
        {
            Log.Warning($"The mipmaps of picture '{picture.Name}' could not be built ahead ({e.Message}); its upload builds them.");
        }
    }
}
