/*
 * Exercises the binding components one at a time: the int formatter, the bool observer, the
 * progress view and the trigger relay. Each test wires shared values and widgets by hand to
 * objects in the same small scene, then changes a value and reads what the widget or callback
 * received. Components that act on being enabled are put on an inactive object first and switched
 * on once their fields are set. Physics results need the clock to run before they can be read.
 */
using System.Numerics;
using Timberhex.Game.Bindings;
using Timberhex.Platform.Physics;
using Timberhex.Platform.SceneGraph;
using Timberhex.Platform.Timing;
using Timberhex.Platform.UI;
using Timberhex.Platform.Values;

namespace Timberhex.Game.Tests.Bindings;

/// <summary>The binding components on their own, in a bare scene: what the authored scene wires them to is its business.</summary>
public sealed class BindingComponentTests : IDisposable
{
    private readonly Scene _scene = new(seed: 3);
    /// <summary>
    /// Bound to the scene above, so it is made in the constructor; xUnit creates a new instance for
    /// each test, which gives every test its own scene and clock.
    /// </summary>
    private readonly SimulatedClock _clock;

    public BindingComponentTests() => _clock = new SimulatedClock(_scene);

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Builds a label with up to two widgets, one on the formatter's own object and one on a child.
    /// Passing false for rich or plain leaves that reference null.
    /// </summary>
    private DataTextFormatterInt Formatter(SharedInt? data, string format = "{0}", bool index = false, bool allCaps = false, bool rich = true, bool plain = true)
    {
        var o = new SceneObject(_scene, "Label", active: false);
        var formatter = o.AddComponent<DataTextFormatterInt>();
        formatter.textMeshComponent = rich ? o.AddComponent<Text>() : null;
        formatter.textComponent = plain ? new SceneObject(_scene, "Plain", o.Transform).AddComponent<Text>() : null;
        formatter.format = format;
        formatter.data = data;
        formatter.convertIndexToInt = index;
        formatter.allCaps = allCaps;
        // Switching the object on comes last, because the formatter reads its data and writes the
        // widgets on being enabled; earlier it would find its fields unset.
        o.SetActive(true);
        _clock.Frame();
        return formatter;
    }

    /// <summary>
    /// The index flag adds one before formatting, so a shared 6 reads as 7, and allCaps raises the
    /// fixed text too: "LEVEL 7". Doubled braces are string.Format escapes, so "{{{0}}}" with -3
    /// gives "{-3}".
    /// </summary>
    [Theory]
    [InlineData("{0}", true, false, 0, "1")]
    [InlineData("{0}", false, false, 0, "0")]
    [InlineData("Level {0}", false, false, 7, "Level 7")]
    [InlineData("Level {0}", true, true, 6, "LEVEL 7")]
    [InlineData("{{{0}}} logs", false, false, -3, "{-3} logs")]
    [InlineData("<b>{0}</b> coins", false, false, 12000, "<b>12000</b> coins")]
    public void An_int_formatter_writes_the_shared_value_through_its_format_into_both_widgets(string format, bool index, bool allCaps, int shared, string expected)
    {
        var formatter = Formatter(new SharedInt("n", shared), format, index, allCaps);
        Assert.Equal(expected, formatter.textMeshComponent!.Value);
        Assert.Equal(expected, formatter.textComponent!.Value);
        // Value reports the number as shown, with the one already added, and not the raw shared
        // value.
        Assert.Equal(shared + (index ? 1 : 0), formatter.Value);
    }

    [Fact]
    public void An_int_formatter_follows_its_shared_value_only_on_refresh_or_a_new_enable()
    {
        var data = new SharedInt("money", 5);
        var formatter = Formatter(data, "{0} coins", rich: false);
        var text = formatter.textComponent!;

        // Writing the shared value does not reach the label by itself, not even after a frame;
        // someone has to call Refresh.
        data.Value = 9;
        _clock.Frame();
        Assert.Equal("5 coins", text.Value);
        formatter.Refresh();
        Assert.Equal("9 coins", text.Value);

        data.Value = 11;
        formatter.Enabled = false;
        formatter.Enabled = true;
        Assert.Equal("11 coins", text.Value);

        // Set by hand, shown as it is, until the next refresh reloads the shared value.
        formatter.Value = 40;
        Assert.Equal("40 coins", text.Value);
        formatter.Refresh();
        Assert.Equal("11 coins", text.Value);
    }

    [Fact]
    public void A_formatter_without_widgets_or_data_does_nothing()
    {
        var bare = Formatter(new SharedInt("n", 2), rich: false, plain: false);
        bare.Value = 3;
        // Refresh reloads from the shared value even with no widget to write to, so the 3 set by
        // hand gives way to 2.
        bare.Refresh();
        Assert.Equal(2, bare.Value);

        var unbound = Formatter(null, "x{0}");
        // Without shared data the number stays 0 and is still put through the format.
        Assert.Equal("x0", unbound.textComponent!.Value);
    }

    [Fact]
    public void A_bool_observer_runs_the_matching_list_when_enabled_and_whenever_the_bool_is_written()
    {
        var flag = new SharedBool("tutorialEnabled");
        var runs = new List<string>();
        var onTrue = new ActionList();
        onTrue.Add(() => runs.Add("true"));
        var onFalse = new ActionList();
        onFalse.Add(() => runs.Add("false"));
        var o = new SceneObject(_scene, "Observer", active: false);
        var observer = o.AddComponent<BoolObserver>();
        observer.value = flag;
        observer.onBoolTrue = onTrue;
        observer.onBoolFalse = onFalse;

        o.SetActive(true);
        // Enabling runs a list at once for the current value, and a new SharedBool starts as
        // false.
        Assert.Equal(new[] { "false" }, runs);
        observer.Value = true;
        // The second write of true changes nothing but still runs the list: the observer reacts to
        // writes, not to changes.
        observer.Value = true;
        flag.Value = false;
        Assert.Equal(new[] { "false", "true", "true", "false" }, runs);

        // While the object is off the observer hears nothing, so the count stays at 4 although the
        // flag is written.
        o.SetActive(false);
        flag.Value = true;
        Assert.Equal(4, runs.Count);

        // A missing list is skipped.
        observer.onBoolTrue = null;
        // The flag was left true, so enabling picks the true list, which is now null, and no run
        // is added.
        o.SetActive(true);
        Assert.Equal(4, runs.Count);
    }

    [Fact]
    public void A_progress_view_shows_the_shared_float_while_enabled_and_nothing_without_a_bar()
    {
        var progress = new SharedFloat("levelProgress", 0.25f);
        var o = new SceneObject(_scene, "Progress", active: false);
        var bar = o.AddComponent<ProgressBar>();
        var view = o.AddComponent<ProgressUIHandler>();
        view._progressBar = bar;
        view._levelProgress = progress;
        o.SetActive(true);
        Assert.Equal(0.25f, bar.Value);

        progress.Value = 0.5f;
        Assert.Equal(0.5f, bar.Value);
        view.Enabled = false;
        progress.Value = 0.75f;
        Assert.Equal(0.5f, bar.Value);
        // Enabling again catches up with 0.75, which was written while the view was off.
        view.Enabled = true;
        Assert.Equal(0.75f, bar.Value);
        view.SetLevelProgress(0.1f);
        Assert.Equal(0.1f, bar.Value);

        // With no bar both calls must pass without an exception, and the bar it had before keeps
        // 0.1.
        view._progressBar = null;
        view.SetLevelProgress(0.9f);
        view.Refresh();
        Assert.Equal(0.1f, bar.Value);
    }

    [Fact]
    public void A_trigger_relay_reports_each_collider_coming_in_and_leaving_once()
    {
        var volume = new SceneObject(_scene, "Volume");
        var sphere = volume.AddComponent<SphereCollider>();
        sphere.Radius = 1f;
        sphere.IsTrigger = true;
        volume.AddComponent<BoxCollider>().Size = new Vector3(5f); // solid, and its own: never reported
        var relay = volume.AddComponent<TriggerEventHandler>();
        var log = new List<string>();
        relay.onTriggerEnter = c => log.Add("in " + c.Name);
        relay.onTriggerExit = c => log.Add("out " + c.Name);

        var walker = new SceneObject(_scene, "Walker");
        walker.Transform.Position = new Vector3(10f, 0f, 0f);
        walker.AddComponent<SphereCollider>().Radius = 0.5f;
        var rock = new SceneObject(_scene, "Rock");
        // The rock's centre is 1.2 away and the radii add up to 1.3, so it overlaps the trigger
        // from the start.
        rock.Transform.Position = new Vector3(0f, 0f, 1.2f);
        rock.AddComponent<SphereCollider>().Radius = 0.3f;
        var ghost = new SceneObject(_scene, "Ghost");
        var ghostCollider = ghost.AddComponent<SphereCollider>();
        // The ghost sits at the centre of the volume but is itself a trigger, so it must not be
        // reported.
        ghostCollider.IsTrigger = true;

        _clock.Run(0.1);
        Assert.Equal(new[] { "in Rock" }, log);

        // At 1.3 the walker is within 1 + 0.5 of the centre. The rock, still inside, must not be
        // reported a second time.
        walker.Transform.Position = new Vector3(1.3f, 0f, 0f);
        _clock.Run(0.1);
        Assert.Equal(new[] { "in Rock", "in Walker" }, log);
        Assert.Equal(2, relay.Inside.Count);

        walker.Transform.Position = new Vector3(10f, 0f, 0f);
        // Destroying a collider inside counts as leaving, just like moving it away.
        _scene.Destroy(rock);
        _clock.Run(0.1);
        // Sorted because the two exits fall in the same run and their order is not part of the
        // rule.
        Assert.Equal(new[] { "out Rock", "out Walker" }, log.Skip(2).Order());
        Assert.Empty(relay.Inside);
    }
}
