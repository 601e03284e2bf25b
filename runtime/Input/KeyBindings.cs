using System.Text;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Logging;
using Rickshaw.Runtime.Persistence;

namespace Rickshaw.Runtime.Input;

/// <summary>The driving actions the player can put on keys of their own.</summary>
public enum DriveAction
{
    Throttle,
    Brake,
    SteerLeft,
    SteerRight,
    Handbrake,
    Boost,
    Horn,
}

/// <summary>What <see cref="KeyBindings.Bind"/> did.</summary>
public enum BindResult
{
    Bound,

    /// <summary>The key is kept for the menus, the window or the game's own keys.</summary>
    Reserved,

    /// <summary>The key is the only key of another action, and this slot had none to give it in exchange.</summary>
    OnlyKeyOfAnother,
}

/// <summary>
/// Which keys drive: two per action (a main key and a second one, either may be none), kept in the
/// preference store under <see cref="PreferenceKey"/> as "Throttle=W,Up;Brake=S,Down;...". A key belongs
/// to one action at most: binding a key that another action has moves it away from there (the other
/// action gets the key it replaces, so nothing is left without a key by accident). A stored value that
/// cannot be read gives the defaults, with a log line. One per world, read from the store when first asked.
/// </summary>
public sealed class KeyBindings
{
    public const string PreferenceKey = "key bindings";

    /// <summary>Keys the menus, the window and the game's own keys keep (pause, back on the road): they cannot drive.</summary>
    public static readonly Key[] Reserved = [Key.None, Key.Escape, Key.Enter, Key.Tab, Key.Backspace, Key.P, Key.R, Key.F3, Key.F4, Key.F11];

    private static readonly Key[,] Defaults =
    {
        { Key.W, Key.Up },
        { Key.S, Key.Down },
        { Key.A, Key.Left },
        { Key.D, Key.Right },
        { Key.Space, Key.None },
        { Key.LeftShift, Key.None },
        { Key.H, Key.None },
    };

    private readonly Key[,] keys = (Key[,])Defaults.Clone();
    private PreferenceStore? store;

    public static int ActionCount => Defaults.GetLength(0);

    /// <summary>Raised after any change (a binding, a reset, a load).</summary>
    public event Action? Changed;

    /// <summary>The world's bindings, read from its preference store the first time.</summary>
    public static KeyBindings Of(World world)
    {
        if (world.FindService<KeyBindings>() is { } existing)
        {
            return existing;
        }

        var bindings = new KeyBindings();
        world.SetService(bindings);
        if (world.FindService<PreferenceStore>() is { } prefs)
        {
            bindings.store = prefs;
            bindings.Load(prefs.GetString(PreferenceKey, ""));
        }

        return bindings;
    }

    /// <summary>The key in <paramref name="slot"/> (0 the main key, 1 the second) of an action.</summary>
    public Key Get(DriveAction action, int slot) => keys[(int)action, slot];

    /// <summary>Whether any key of the action is held.</summary>
    public bool IsDown(InputState input, DriveAction action)
    {
        var a = keys[(int)action, 0];
        var b = keys[(int)action, 1];
        return (a != Key.None && input.IsDown(a)) || (b != Key.None && input.IsDown(b));
    }

    /// <summary>The action a key drives, or null.</summary>
    public DriveAction? ActionOf(Key key)
    {
        if (key == Key.None)
        {
            return null;
        }

        for (var i = 0; i < ActionCount; i++)
        {
            if (keys[i, 0] == key || keys[i, 1] == key)
            {
                return (DriveAction)i;
            }
        }

        return null;
    }

    /// <summary>
    /// Puts <paramref name="key"/> in a slot of an action and stores it. When another slot held the key, it
    /// gets the key this slot had (a swap); that action is returned so that the page can say so. When the
    /// swap would leave that action without its main key (this slot had none to give), the action's second
    /// key becomes its main one, or, with no second key either, nothing changes. A reserved key changes
    /// nothing either.
    /// </summary>
    public BindResult Bind(DriveAction action, int slot, Key key, out DriveAction? movedFrom)
    {
        movedFrom = null;
        if (Array.IndexOf(Reserved, key) >= 0 || slot is < 0 or > 1)
        {
            return BindResult.Reserved;
        }

        var previous = keys[(int)action, slot];
        var (other, otherSlot) = Find(key);
        if (other >= 0 && (other != (int)action || otherSlot != slot))
        {
            if (otherSlot == 0 && previous == Key.None && other != (int)action)
            {
                if (keys[other, 1] == Key.None)
                {
                    movedFrom = (DriveAction)other;
                    return BindResult.OnlyKeyOfAnother;
                }

                keys[other, 0] = keys[other, 1];
                keys[other, 1] = Key.None;
            }
            else
            {
                keys[other, otherSlot] = previous;
            }

            if (other != (int)action)
            {
                movedFrom = (DriveAction)other;
            }
        }

        keys[(int)action, slot] = key;
        if (keys[(int)action, 0] == Key.None)
        {
            // The action's own main key moved to its second slot: the second becomes the main.
            keys[(int)action, 0] = keys[(int)action, 1];
            keys[(int)action, 1] = Key.None;
        }

        Save();
        return BindResult.Bound;
    }

    private (int Action, int Slot) Find(Key key)
    {
        for (var i = 0; i < ActionCount; i++)
        {
            for (var s = 0; s < 2; s++)
            {
                if (keys[i, s] == key)
                {
                    return (i, s);
                }
            }
        }

        return (-1, -1);
    }

    /// <summary>Leaves a slot without a key (the main key of an action cannot be cleared: it would stop driving).</summary>
    public void Clear(DriveAction action, int slot)
    {
        if (slot == 1)
        {
            keys[(int)action, 1] = Key.None;
            Save();
        }
    }

    public void ResetToDefaults()
    {
        Array.Copy(Defaults, keys, Defaults.Length);
        Save();
    }

    /// <summary>The stored form: "Action=Key,Key" for every action, joined by ';'.</summary>
    public string Serialise()
    {
        var sb = new StringBuilder();
        for (var i = 0; i < ActionCount; i++)
        {
            if (i > 0)
            {
                sb.Append(';');
            }

            sb.Append((DriveAction)i).Append('=').Append(keys[i, 0]).Append(',').Append(keys[i, 1]);
        }

        return sb.ToString();
    }

    /// <summary>
    /// Reads the stored form. An empty value is the defaults; a value that does not read (an unknown
    /// action or key, a reserved key, an action without a main key, one key on two actions) gives the
    /// defaults whole, with a warning: half of an old layout is worse than the plain one.
    /// </summary>
    public void Load(string stored)
    {
        Array.Copy(Defaults, keys, Defaults.Length);
        if (string.IsNullOrWhiteSpace(stored))
        {
            Changed?.Invoke();
            return;
        }

        var read = (Key[,])Defaults.Clone();
        var problem = Parse(stored, read);
        if (problem != null)
        {
            Log.Warning($"Key bindings: the stored value '{stored}' cannot be used ({problem}); the default keys drive.");
        }
        else
        {
            Array.Copy(read, keys, read.Length);
        }

        Changed?.Invoke();
    }

    private static string? Parse(string stored, Key[,] into)
    {
        var seen = new HashSet<Key>();
        foreach (var part in stored.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var eq = part.IndexOf('=');
            if (eq <= 0 || !Enum.TryParse<DriveAction>(part[..eq], out var action) || !Enum.IsDefined(action))
            {
                return $"'{part}' names no driving action";
            }

            var names = part[(eq + 1)..].Split(',', StringSplitOptions.TrimEntries);
            if (names.Length != 2)
            {
                return $"'{part}' does not give two keys";
            }

            for (var s = 0; s < 2; s++)
            {
                if (!Enum.TryParse<Key>(names[s], out var key) || !Enum.IsDefined(key) || int.TryParse(names[s], out _))
                {
                    return $"'{names[s]}' is not a key";
                }

                if (key != Key.None && (Array.IndexOf(Reserved, key) >= 0 || !seen.Add(key)))
                {
                    return $"{key} is reserved or drives two actions";
                }

                if (s == 0 && key == Key.None)
                {
                    return $"{action} has no main key";
                }

                into[(int)action, s] = key;
            }
        }

        return null;
    }

    private void Save()
    {
        store?.SetString(PreferenceKey, Serialise());
        Changed?.Invoke();
    }
}
