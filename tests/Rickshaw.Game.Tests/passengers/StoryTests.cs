/*
 * Checks the story scene around the driver's phone call: which greeting a mode and level give, how
 * the call freezes and releases the game, what skipping does, when the phone rings and which model
 * the story vehicle wears. Most tests build a ScreenFixture first and then a driver inside its
 * world, and call the driver's public methods by hand in the order its animation events and zones
 * would. Results are read from the driver's state, the animator's bools, the time scale and the
 * panels.
 */
using Rickshaw.Game.Core;
using Rickshaw.Game.Passengers;
using Rickshaw.Game.Tests.Ui;
using Rickshaw.Runtime.Animation;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Rendering;

namespace Rickshaw.Game.Tests.Passengers;

public sealed class StoryTests
{
    /// <summary>
    /// Levels 9 and 10 of passenger mode differ in text, voice and answer, which pins the change
    /// between them. In the last row the caller says nothing, null for both text and voice, but an
    /// answer is still given.
    /// </summary>
    public static TheoryData<ModeType, int, string?, string?, string> Greetings => new()
    {
        { ModeType.PassengerMode, 9, "Hello Mikey, Little Break!", "LittleBreak", "OKIWill" },
        { ModeType.PassengerMode, 10, "Hello Mikey, New Ride!", "HelloMikey", "OkComing" },
        { ModeType.ChallengeMode, 1, "Hello Mikey, Get Ready!", "GetReady", "OKIWill" },
        { ModeType.ImpossibleTrackMode, 4, null, null, "OkComing" },
    };

    [Theory]
    [MemberData(nameof(Greetings))]
    public void The_caller_says_what_the_mode_and_level_call_for(ModeType mode, int level, string? text, string? voice, string answer)
    {
        var (said, spoken, reply) = StoryDriverController.Greeting(mode, level);
        Assert.Equal(text, said);
        Assert.Equal(voice, spoken);
        Assert.Equal(answer, reply);
    }

    /// <summary>
    /// Builds a driver with the four bools its animator needs and the phone switched off. The order
    /// of lookAtTargets matters, because tests compare lookAtTargetNumber with it: 0 is the call
    /// spot, 1 the waypoint, 2 the sit spot and 3 the heading. Two frames run before it returns, so
    /// tests begin with a driver that has already been updated.
    /// </summary>
    private static (StoryDriverController Driver, AnimationController Animator) Driver(ScreenFixture f)
    {
        var w = f.H.World;
        var g = new AnimationGraph().AddBool("start walk").AddBool("pick call").AddBool("end call").AddBool("start sitting");
        g.DefaultState = g.AddState("Waiting", new AnimationClip("waiting", 1f, looping: true));
        var o = w.Create("storyDriver");
        var animator = o.Add<AnimationController>();
        animator.graph = g;
        var driver = o.Add<StoryDriverController>();
        driver.mobilePhone = w.Create("mobilePhone", o);
        driver.mobilePhone.SetActive(false);
        driver.lookAtTargets = [w.Create("call spot"), w.Create("waypoint"), w.Create("sit spot"), w.Create("heading")];
        driver.storyCamera1 = w.Create("storyCamera1");
        driver.storyCamera2 = w.Create("storyCamera2");
        f.Frames(2);
        return (driver, animator);
    }

    [Fact]
    public void Skipping_during_the_call_sends_the_driver_to_the_vehicle_and_the_call_never_freezes_the_game_again()
    {
        using var f = new ScreenFixture(driving: false);
        var (driver, animator) = Driver(f);
        driver.PickCall();
        driver.PlayPickCallSounds();
        driver.TurnOnMobile();

        // The skip comes while the phone is in hand but before the mission panel opens, so the
        // late ShowStoryMisison call is the one that could freeze the game again.
        f.Ui.Skip();
        // The pick-up clip's last event and the call spot's zone still arrive after the skip.
        driver.ShowStoryMisison();
        driver.EndCall();
        driver.StartWalk2();
        f.Frames(2);

        Assert.Equal(1f, f.H.World.Time.TimeScale);
        Assert.False(ScreenFixture.Open(f.Ui.storyMission));
        Assert.True(driver.Skipped);
        // Number 2 is the sit spot: a skipped story passes over the waypoint, number 1, which
        // StartWalk2 picks when the call runs its course.
        Assert.Equal(2, driver.lookAtTargetNumber);
        Assert.True(driver.isWalking);
        Assert.True(animator.GetBool("start walk"));
        Assert.False(animator.GetBool("pick call"));
        Assert.False(animator.GetBool("end call"));
        Assert.False(driver.mobilePhone!.ActiveSelf);
        Assert.Equal("WalkToVehicle", driver.Phase);

        driver.StartSitting();
        Assert.False(driver.isWalking);
        Assert.True(animator.GetBool("start sitting"));
    }

    [Fact]
    public void The_call_freezes_the_game_on_its_panel_and_the_answer_walks_the_driver_on()
    {
        using var f = new ScreenFixture(driving: false);
        var (driver, animator) = Driver(f);
        // The walk starts only after the first animation has repeated often enough, so StartWalk1
        // is called that many times. Reading the count from the driver keeps the test valid if the
        // default changes.
        for (var i = 0; i < driver.noOfTimes1stAnimRepeats; i++)
        {
            driver.StartWalk1();
        }

        Assert.True(driver.isWalking);
        driver.PickCall();
        driver.ShowStoryMisison();
        Assert.Equal(0f, f.H.World.Time.TimeScale);
        Assert.True(ScreenFixture.Open(f.Ui.storyMission));

        f.Ui.StoryMissionOK();
        Assert.Equal(1f, f.H.World.Time.TimeScale);
        Assert.False(driver.storyCamera1!.ActiveSelf);
        // The end of the call is looked for after 2.1 s and not straight after the OK, which
        // leaves room for a delay between the answer and the animator's bool.
        f.Seconds(2.1f);
        Assert.True(animator.GetBool("end call"));
        driver.StartWalk2();
        Assert.Equal(1, driver.lookAtTargetNumber);
        Assert.True(driver.storyCamera2!.ActiveSelf);
    }

    [Theory]
    [InlineData("on", true)]
    [InlineData("off", false)]
    public void The_phone_rings_only_with_the_sound_on(string sound, bool rings)
    {
        using var f = new ScreenFixture(driving: false, prefs: h => h.Prefs.SetString(PreferenceKeys.Sound, sound));
        Driver(f);
        f.Seconds(2.5f);
        Assert.Equal(rings, f.Audio.IsPlaying("PhoneRinging"));
    }

    /// <summary>
    /// Vehicle numbers start at 1 and textures at 0, and each array gives the texture worn by
    /// material 0, 1 and 2. Choosing 3 swaps texture 2 with the first, giving 2, 1, 0; choosing 1
    /// changes nothing; 9 is outside 1 to 3 and falls back to 1.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { 2, 1, 0 })]
    [InlineData(1, new[] { 0, 1, 2 })]
    [InlineData(9, new[] { 0, 1, 2 })]
    public void The_story_vehicle_wears_the_chosen_model_and_a_number_that_is_no_model_shows_the_first(int chosen, int[] textureOfMaterial)
    {
        using var f = new ScreenFixture(driving: false, prefs: h => h.Prefs.SetInt(PreferenceKeys.CurrentVehicle, chosen));
        var textures = Enumerable.Range(0, 3).Select(i => new Texture(1, 1, "rikshaw " + i)).ToArray();
        var story = f.H.World.Create("story");
        // The object stays inactive while the arrays are filled, so the controller does not start
        // on empty ones; switching it on afterwards lets it dress the materials.
        story.SetActive(false);
        var controller = story.Add<StoryController>();
        controller.rikshawsMaterials = [.. textures.Select(_ => new Material("story rickshaw"))];
        controller.rikshawsTextures = textures;
        controller.driversMaterials = [.. textures.Select(_ => new Material("story driver"))];
        controller.driversTextures = textures;
        story.SetActive(true);
        f.Frames(2);

        Assert.Equal(textureOfMaterial.Select(i => textures[i]), controller.rikshawsMaterials.Select(m => m!.MainTexture));
        Assert.Equal(textureOfMaterial.Select(i => textures[i]), controller.driversMaterials.Select(m => m!.MainTexture));
        Assert.Equal(chosen is >= 1 and <= 3 ? chosen : 1, controller.currentVehicle);
    }
}
