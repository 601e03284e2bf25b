/*
 * Plays passenger level 3 in a process of its own and then reads the state dumps its script left
 * at five points: the call, the start of play, both passengers aboard, the controls returned and
 * the level done. Nothing is read until the process has ended with code 0, so a step that times
 * out is reported with the program's output and not as a missing dump. The fixture supplies the
 * preferences and save of a first start.
 */
using System.Text.Json;

namespace Rickshaw.App.Tests;

/// <summary>A passenger level played as a player would, headless: the story, the pick-up, the ride and the drop-off.</summary>
public sealed class PassengerRideTests(FirstStartsFixture first) : IClassFixture<FirstStartsFixture>
{
    [Fact]
    public void The_farmer_and_his_cow_board_ride_and_get_out_and_the_level_completes()
    {
        // The level option needs a consent given in an earlier run, which the copied preferences
        // carry. Working on a copy keeps what this ride saves out of the fixture's folder.
        var data = Path.Combine(first.Dir, "ride");
        Directory.CreateDirectory(data);
        foreach (var file in new[] { "preferences.json", "SavedGame.json" })
        {
            File.Copy(Path.Combine(first.DataFolder(0), file), Path.Combine(data, file));
        }

        // The script and the checks both take their paths from here, so a dump is read from where
        // it was written.
        string Dump(string name) => Path.Combine(first.Dir, "ride-" + name + ".json");
        // Both dialogs have to be answered in turn, StoryMissionOK and then MissionOk, before the
        // vehicle is driven. At each stop the script places it on the approach, holds W for 3.5 s
        // and lets go, and only then waits for the passengers. Reaching two entered and getting
        // the controls back are separate waits, each followed by its own dump.
        var script = string.Join('\n',
            "waituntil scene == \"Gameplay\" 30",
            "waituntil story.phase == \"Call\" 40",
            "waitfor StoryMissionOK 10",
            $"dump {Dump("call")}",
            "click StoryMissionOK",
            "waitfor MissionOk 60",
            $"dump {Dump("play")}",
            "click MissionOk",
            "wait 1",
            "place pickUpApproach1",
            "wait 0.5",
            "keydown W",
            "wait 3.5",
            "keyup W",
            "waituntil level.passengers.entered == 2 40",
            $"dump {Dump("aboard")}",
            "waituntil level.controllsActive == true 10",
            "wait 0.5",
            $"dump {Dump("controls")}",
            "wait 0.5",
            "place dropOffApproach",
            "wait 0.5",
            "keydown W",
            "wait 3.5",
            "keyup W",
            "waitfor levelComplete 30",
            $"dump {Dump("done")}",
            "quit",
            "");
        var (code, output) = GameProcess.Start(first.Dir, "ride", script, data, "--seed", "3", "--level", "passenger", "3");
        Assert.True(code == 0, $"exit {code}\n{output}");

        using (var call = Read(Dump("call")))
        {
            var story = call.RootElement.GetProperty("story");
            Assert.Equal("Hello Mikey, New Ride!", story.GetProperty("greeting").GetString());
            // A time scale of 0 means game time stands still while the call is on screen.
            Assert.Equal(0, call.RootElement.GetProperty("timeScale").GetDouble());
        }

        using (var play = Read(Dump("play")))
        {
            Assert.Equal("Play", play.RootElement.GetProperty("story").GetProperty("phase").GetString());
            Assert.False(play.RootElement.GetProperty("story").GetProperty("driverActive").GetBoolean());
        }

        using (var aboard = Read(Dump("aboard")))
        {
            // The entered count of 2 is made up of one person and one animal, which the dump lists
            // separately; Single also fails if either is duplicated.
            var farmer = Assert.Single(aboard.RootElement.GetProperty("passengers").EnumerateArray());
            Assert.Equal("Seated", farmer.GetProperty("state").GetString());
            Assert.Equal("rightSeatSpawner", farmer.GetProperty("parent").GetString());
            Assert.False(farmer.GetProperty("hasBody").GetBoolean());
            var cow = Assert.Single(aboard.RootElement.GetProperty("animals").EnumerateArray());
            Assert.Equal("Riding", cow.GetProperty("state").GetString());
            Assert.Equal("middleSeatSpawner", cow.GetProperty("sittingParent").GetString());
            // The cow keeps a body while riding, but a kinematic one that forces do not move,
            // whereas the seated farmer has none.
            Assert.True(cow.GetProperty("bodyKinematic").GetBoolean());
        }

        using (var controls = Read(Dump("controls")))
        {
            var level = controls.RootElement.GetProperty("level");
            Assert.False(level.GetProperty("vehicleStopped").GetBoolean());
            Assert.Equal("None", level.GetProperty("vehicleFreeze").GetString());
            Assert.False(controls.RootElement.GetProperty("gameplayScreen").GetProperty("timer").GetProperty("paused").GetBoolean());
        }

        // The document stays open to the end of the method because the elements taken from it
        // below cannot be read after it is disposed.
        using var done = Read(Dump("done"));
        var passengers = done.RootElement.GetProperty("level").GetProperty("passengers");
        Assert.Equal(2, passengers.GetProperty("entered").GetInt32());
        Assert.Equal(2, passengers.GetProperty("exited").GetInt32());
        var screen = done.RootElement.GetProperty("gameplayScreen");
        Assert.True(screen.GetProperty("levelHasCompleted").GetBoolean());
        Assert.True(screen.GetProperty("exitingAnimationsCompleted").GetBoolean());
        var person = Assert.Single(done.RootElement.GetProperty("passengers").EnumerateArray());
        Assert.Equal("Out", person.GetProperty("state").GetString());
        // Once out, the farmer has a body again, with its collider on and not kinematic, so
        // physics acts on him as it did not in the seat.
        Assert.True(person.GetProperty("colliderOn").GetBoolean());
        Assert.False(person.GetProperty("bodyKinematic").GetBoolean());
        Assert.Equal("Out", Assert.Single(done.RootElement.GetProperty("animals").EnumerateArray()).GetProperty("state").GetString());
    }

    /// <summary>
    /// The caller owns the returned document and disposes it.
    /// </summary>
    private static JsonDocument Read(string path) => JsonDocument.Parse(File.ReadAllText(path));
}
