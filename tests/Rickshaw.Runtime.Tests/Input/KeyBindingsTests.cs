/*
 * Checks the table that maps drive actions to keys, where slot 0 holds an action's main key and
 * slot 1 an optional second one. Serialise writes the table as text in a fixed action order, which
 * lets the tests compare it directly. KeyBindings.Of gives the bindings of a world and takes
 * stored ones from its PreferenceStore; Bind and ResetToDefaults write the new text back to that
 * store. Load falls back to the defaults when the text is not valid.
 */
using Rickshaw.Runtime.Hosting;
using Rickshaw.Runtime.Input;
using Rickshaw.Runtime.Logging;
using Rickshaw.Runtime.Persistence;

namespace Rickshaw.Runtime.Tests.Input;

public class KeyBindingsTests
{
    /// <summary>
    /// Comparisons with this text are exact, so order and spelling matter; None marks an empty
    /// second slot.
    /// </summary>
    private const string Defaults = "Throttle=W,Up;Brake=S,Down;SteerLeft=A,Left;SteerRight=D,Right;Handbrake=Space,None;Boost=LeftShift,None;Horn=H,None";

    [Fact]
    public void A_bound_key_drives_its_action_and_the_keys_it_replaced_no_longer_do()
    {
        var host = new HeadlessHost();
        var bindings = KeyBindings.Of(host.World);
        Assert.Equal(Defaults, bindings.Serialise());
        Assert.Equal(BindResult.Bound, bindings.Bind(DriveAction.Throttle, 0, Key.I, out var moved));
        // No action held the new key, so nothing had to move and the out value is null.
        Assert.Null(moved);
        host.World.Input.SetKey(Key.I, true);
        host.Frame();
        Assert.True(bindings.IsDown(host.World.Input, DriveAction.Throttle));
        // The new key goes up as the old one goes down, so a throttle still reading as down could
        // only come from the replaced key.
        host.World.Input.SetKey(Key.I, false);
        host.World.Input.SetKey(Key.W, true);
        host.Frame();
        Assert.False(bindings.IsDown(host.World.Input, DriveAction.Throttle));
        Assert.Null(bindings.ActionOf(Key.W));
    }

    /// <summary>
    /// Every row starts from the defaults. In the first, Brake takes W and its old key S goes to
    /// Throttle's slot 0. In the refused Horn case the out value still names the action that owns
    /// the key.
    /// </summary>
    [Theory]
    // A key of another action changes places with the key it replaces.
    [InlineData(DriveAction.Brake, 0, Key.W, BindResult.Bound, DriveAction.Throttle, "Throttle=S,Up;Brake=W,Down")]
    // Into an empty second slot: the other action's second key becomes its main one.
    [InlineData(DriveAction.Horn, 1, Key.W, BindResult.Bound, DriveAction.Throttle, "Throttle=Up,None;Brake=S,Down")]
    // The only key of another action cannot be taken for nothing.
    [InlineData(DriveAction.Handbrake, 1, Key.H, BindResult.OnlyKeyOfAnother, DriveAction.Horn, "Throttle=W,Up;Brake=S,Down")]
    // Within one action the two keys swap.
    [InlineData(DriveAction.Throttle, 1, Key.W, BindResult.Bound, null, "Throttle=Up,W;Brake=S,Down")]
    [InlineData(DriveAction.Throttle, 0, Key.Escape, BindResult.Reserved, null, "Throttle=W,Up;Brake=S,Down")]
    [InlineData(DriveAction.Throttle, 0, Key.P, BindResult.Reserved, null, "Throttle=W,Up;Brake=S,Down")]
    public void Binding_a_key_that_is_taken_swaps_it_and_never_leaves_an_action_without_a_main_key(DriveAction action, int slot, Key key, BindResult expected, DriveAction? movedFrom, string start)
    {
        var host = new HeadlessHost();
        var bindings = KeyBindings.Of(host.World);
        Assert.Equal(expected, bindings.Bind(action, slot, key, out var moved));
        Assert.Equal(movedFrom, moved);
        Assert.StartsWith(start, bindings.Serialise(), StringComparison.Ordinal);
        // The expected text covers only the first two actions, so this loop checks the main key of
        // the others too.
        for (var a = 0; a < KeyBindings.ActionCount; a++)
        {
            Assert.NotEqual(Key.None, bindings.Get((DriveAction)a, 0));
        }
    }

    [Fact]
    public void Bindings_are_stored_and_read_back_and_a_reset_brings_the_defaults()
    {
        var folder = Directory.CreateTempSubdirectory("bindings").FullName;
        try
        {
            // Two hosts share this store but not their bindings, so the second can learn of the
            // changed key only through the stored text.
            var store = new PreferenceStore(Path.Combine(folder, "prefs.json"));
            {
                var host = new HeadlessHost();
                host.World.SetService(store);
                KeyBindings.Of(host.World).Bind(DriveAction.Boost, 1, Key.RightShift, out _);
            }

            Assert.Contains("Boost=LeftShift,RightShift", store.GetString(KeyBindings.PreferenceKey), StringComparison.Ordinal);
            {
                var host = new HeadlessHost();
                host.World.SetService(store);
                var bindings = KeyBindings.Of(host.World);
                Assert.Equal(Key.RightShift, bindings.Get(DriveAction.Boost, 1));
                bindings.ResetToDefaults();
                // Reading the store rather than the bindings shows that a reset is also written
                // back.
                Assert.Equal(Defaults, store.GetString(KeyBindings.PreferenceKey));
            }
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// The rows are a missing second key, an unknown action, an unknown key, a number, an empty
    /// main slot, a reserved key and one key on two actions. The number matters because .NET enum
    /// parsing accepts digits as a value.
    /// </summary>
    [Theory]
    [InlineData("Throttle=W")]
    [InlineData("Fly=W,Up")]
    [InlineData("Throttle=Banana,Up")]
    [InlineData("Throttle=7,Up")]
    [InlineData("Throttle=None,Up")]
    [InlineData("Throttle=Escape,Up")]
    [InlineData("Throttle=W,Up;Brake=W,Down")]
    public void A_stored_value_that_does_not_read_gives_the_defaults_with_a_warning(string stored)
    {
        using var log = new LogCapture();
        var bindings = new KeyBindings();
        bindings.Load(stored);
        Assert.Equal(Defaults, bindings.Serialise());
        Assert.True(log.Contains(LogLevel.Warning, "Key bindings"));
    }
}
