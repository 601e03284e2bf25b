using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Rickshaw.Content.Models;
using Rickshaw.Runtime.Animation;
using Rickshaw.Runtime.Audio;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Hosting;
using Rickshaw.Runtime.Input;
using Rickshaw.Runtime.Logging;
using Rickshaw.Runtime.Rendering;

namespace Rickshaw.App.Viewer;

/// <summary>
/// Shows one model of the catalogue at a time on the turntable, plays the states of its animation
/// controller one after another and the sounds it was given, and reports all of it in the state dump
/// under "viewer". Its public operations are what the panel's buttons call: <see cref="NextModel"/>,
/// <see cref="PreviousModel"/>, <see cref="NextClip"/>, <see cref="PlaySound"/> and
/// <see cref="NextSound"/>. Keys: Left/Right the previous/next model, C the next clip, S the next sound.
/// </summary>
public sealed class ModelViewer : Component, IStateDumpContributor
{
    public OrbitCamera? orbit;

    /// <summary>Refreshed whenever what is shown changes.</summary>
    public ViewerPanel? panel;

    private IReadOnlyList<ModelEntry> models = [];
    private SceneObject?[] templates = [];
    private IReadOnlyList<ViewerSound> sounds = [];
    private int index = -1;
    private SceneObject? shown;
    private AnimationController? controller;
    private int clip = -1;
    private int sound = -1;
    private string? soundProblem;
    private string? buildProblem;
    private PlaybackChannel? channel;
    private ModelFacts facts;

    /// <summary>What the shown model is made of, counted over all its parts (hidden ones too, as its budget counts them).</summary>
    public readonly record struct ModelFacts(int Triangles, int Vertices, int Parts, int Budget, Vector3 Size, float Lift);

    public string Section => "viewer";

    public IReadOnlyList<ModelEntry> Models => models;

    public int ModelIndex => index;

    public ModelEntry? CurrentModel => index >= 0 && index < models.Count ? models[index] : null;

    /// <summary>The shown model's copy in the world, or null when it could not be built.</summary>
    public SceneObject? Shown => shown;

    public ModelFacts Facts => facts;

    /// <summary>Why the current model could not be built, or null.</summary>
    public string? BuildProblem => buildProblem;

    /// <summary>The shown model's animation controller (the first in its tree), or null.</summary>
    public AnimationController? Controller => controller;

    /// <summary>The states of the controller's graph, in order.</summary>
    public IReadOnlyList<AnimationState> ClipStates => controller?.graph?.States ?? [];

    /// <summary>The state chosen last with <see cref="NextClip"/>, or null before the first choice.</summary>
    public AnimationState? ChosenClip => clip >= 0 && clip < ClipStates.Count ? ClipStates[clip] : null;

    public IReadOnlyList<ViewerSound> Sounds => sounds;

    /// <summary>Position of the chosen sound in <see cref="Sounds"/>, or -1 before the first choice.</summary>
    public int SoundIndex => sound;

    public ViewerSound? CurrentSound => sound >= 0 && sound < sounds.Count ? sounds[sound] : null;

    public bool SoundPlaying => channel is { IsPlaying: true };

    /// <summary>Why the current sound does not play, or null.</summary>
    public string? SoundProblem => soundProblem;

    /// <summary>Gives the viewer its models and sounds and shows the model at <paramref name="start"/>.</summary>
    public void Setup(IReadOnlyList<ModelEntry> modelList, IReadOnlyList<ViewerSound> soundList, int start)
    {
        models = modelList;
        templates = new SceneObject?[models.Count];
        sounds = soundList;
        if (models.Count > 0)
        {
            Show(Math.Clamp(start, 0, models.Count - 1));
        }
        else
        {
            panel?.Refresh(this);
        }
    }

    public void NextModel() => Show(index + 1);

    public void PreviousModel() => Show(index - 1);

    /// <summary>Shows the model at a catalogue position (wrapping round at both ends).</summary>
    public void Show(int modelIndex)
    {
        if (models.Count == 0)
        {
            return;
        }

        index = ((modelIndex % models.Count) + models.Count) % models.Count;
        if (shown != null)
        {
            // At once, not at the end of the frame: the next model's bounds and counts must not see it.
            World.DestroyImmediate(shown);
            shown = null;
        }

        controller = null;
        clip = -1;
        buildProblem = null;
        facts = default;
        var entry = models[index];
        var template = Template(index);
        if (template != null)
        {
            shown = World.Spawn(template, Vector3.Zero, Quaternion.Identity);
            Place(shown, entry);
            controller = shown.FindInChildren<AnimationController>();
            foreach (var c in shown.FindAllInChildren<AnimationController>(includeInactive: true))
            {
                // The game's receivers of the clips' events are not here.
                c.eventReceiversOptional = true;
            }

            if (controller != null)
            {
                // A walk carries the model forward; on the turntable it walks on the spot.
                controller.applyRootMotion = false;
            }
        }

        panel?.Refresh(this);
    }

    /// <summary>Plays the next state of the model's controller from its start (wrapping round).</summary>
    public void NextClip()
    {
        var states = ClipStates;
        if (controller == null || states.Count == 0)
        {
            return;
        }

        clip = (clip + 1) % states.Count;
        controller.Play(states[clip].Name);
        panel?.Refresh(this);
    }

    /// <summary>Plays the chosen sound (the first, before any was chosen); pressed while it plays, stops it.</summary>
    public void PlaySound()
    {
        if (sounds.Count == 0)
        {
            return;
        }

        if (sound < 0)
        {
            sound = 0;
        }
        else if (SoundPlaying)
        {
            channel!.Stop();
            panel?.Refresh(this);
            return;
        }

        StartSound();
    }

    /// <summary>Chooses the next sound (wrapping round) and plays it.</summary>
    public void NextSound()
    {
        if (sounds.Count == 0)
        {
            return;
        }

        sound = (sound + 1) % sounds.Count;
        StartSound();
    }

    public void WriteState(Utf8JsonWriter json)
    {
        json.WriteStartObject();
        json.WriteString("model", CurrentModel?.Name);
        json.WriteNumber("index", index);
        json.WriteNumber("count", models.Count);
        json.WriteBoolean("spawned", shown != null);
        if (buildProblem != null)
        {
            json.WriteString("problem", buildProblem);
        }

        json.WriteNumber("triangles", facts.Triangles);
        json.WriteNumber("vertices", facts.Vertices);
        json.WriteNumber("parts", facts.Parts);
        json.WriteNumber("budget", facts.Budget);
        json.WriteStartArray("size");
        json.WriteNumberValue(Math.Round(facts.Size.X, 3));
        json.WriteNumberValue(Math.Round(facts.Size.Y, 3));
        json.WriteNumberValue(Math.Round(facts.Size.Z, 3));
        json.WriteEndArray();
        json.WriteStartArray("clips");
        foreach (var s in ClipStates)
        {
            json.WriteStringValue(s.Name);
        }

        json.WriteEndArray();
        json.WriteString("clip", controller?.CurrentStateName);
        json.WriteString("sound", CurrentSound?.Name);
        json.WriteBoolean("soundPlaying", SoundPlaying);
        json.WriteNumber("sounds", sounds.Count);
        json.WriteStartArray("models");
        foreach (var m in models)
        {
            json.WriteStringValue(m.Name);
        }

        json.WriteEndArray();
        json.WriteEndObject();
    }

    protected override void OnFrame()
    {
        var input = Input;
        var shift = input.IsDown(Key.LeftShift);
        if (input.WasPressed(Key.Right) && !shift)
        {
            NextModel();
        }
        else if (input.WasPressed(Key.Left) && !shift)
        {
            PreviousModel();
        }

        if (input.WasPressed(Key.C))
        {
            NextClip();
        }

        if (input.WasPressed(Key.S))
        {
            NextSound();
        }

        // The clip line follows the graph when a state moves on by itself (sitting down into sitting).
        panel?.RefreshClip(this);
    }

    protected override void OnDestroyed()
    {
        if (channel != null)
        {
            World.FindService<AudioMixer>()?.Release(channel);
            channel = null;
        }
    }

    /// <summary>The model's template, built on first use; a model that fails to build is logged and shown as missing.</summary>
    private SceneObject? Template(int i)
    {
        if (templates[i] != null)
        {
            return templates[i];
        }

        try
        {
            templates[i] = models[i].Build();
        }
        catch (Exception e)
        {
            buildProblem = e.GetType().Name + ": " + e.Message;
            Log.Error($"Model '{models[i].Name}' could not be built: {e}");
        }

        return templates[i];
    }

    /// <summary>
    /// Counts the copy's parts and stands it on the floor: a model that reaches below its origin is lifted
    /// so that nothing sinks into the floor (the panel says by how much); the camera then frames it.
    /// </summary>
    private void Place(SceneObject copy, ModelEntry entry)
    {
        var parts = copy.FindAllInChildren<MeshRenderer>(includeInactive: true);
        var triangles = 0;
        var vertices = 0;
        Bounds? bounds = null;
        foreach (var p in parts)
        {
            triangles += p.Mesh?.TriangleCount ?? 0;
            vertices += p.Mesh?.VertexCount ?? 0;
            if (p.Mesh is { VertexCount: > 0 } && p.Owner.ActiveInTree)
            {
                bounds = bounds is { } b ? b.Encapsulate(p.WorldBounds) : p.WorldBounds;
            }
        }

        var box = bounds ?? new Bounds(Vector3.Zero, Vector3.Zero);
        var lift = box.Min.Y < -0.001f ? -box.Min.Y : 0f;
        if (lift > 0f)
        {
            copy.LocalPosition = new Vector3(0f, lift, 0f);
            box = new Bounds(box.Min + new Vector3(0f, lift, 0f), box.Max + new Vector3(0f, lift, 0f));
        }

        facts = new ModelFacts(triangles, vertices, parts.Count, entry.TriangleBudget, box.Size, lift);
        orbit?.Frame(box);
    }

    private void StartSound()
    {
        var s = sounds[sound];
        soundProblem = null;
        AudioClip? audio = null;
        try
        {
            audio = s.Load();
        }
        catch (Exception e)
        {
            Log.Error($"Sound '{s.Name}' could not be made: {e}");
        }

        if (audio == null)
        {
            soundProblem = "could not be loaded";
            channel?.Stop();
            panel?.Refresh(this);
            return;
        }

        var mixer = AudioMixer.Install(World);
        channel ??= mixer.CreateChannel();
        channel.Stop();
        channel.Clip = audio;
        channel.Loop = s.Loop;
        channel.Volume = s.Volume;
        channel.Play();
        panel?.Refresh(this);
    }

    /// <summary>A number in the invariant culture with thousands grouped (for the panel).</summary>
    internal static string Count(int n) => n.ToString("#,0", CultureInfo.InvariantCulture);
}
