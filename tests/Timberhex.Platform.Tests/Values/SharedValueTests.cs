/*
 * Checks when a SharedInt notifies, how a ValueReference reads and writes, and how an ActionList
 * behaves when it is changed while running.
 */
using Timberhex.Platform.Values;

namespace Timberhex.Platform.Tests.Values;

public sealed class SharedValueTests
{
    [Fact]
    public void Writing_a_new_value_notifies_and_a_reference_reads_through_or_holds_its_own()
    {
        var money = new SharedInt("money", 12);
        var seen = new List<int>();
        money.Changed += seen.Add;
        // Equal to the value already held, so it raises nothing: only the 20 reaches the list.
        money.Value = 12;
        money.Value = 20;
        Assert.Equal(new[] { 20 }, seen);

        var bound = new ValueReference<int>(money);
        bound.Value = 5;
        Assert.Equal(5, money.Value);
        var local = new ValueReference<int>(1);
        Assert.False(local.IsBound);
        Assert.Equal(1, local.Value);
    }

    [Fact]
    public void An_action_list_runs_in_order_even_when_an_action_changes_the_list()
    {
        var list = new ActionList();
        var log = new List<int>();
        Action? second = null;
        // The first Invoke still runs the action removed here and logs 1, 2; the removal shows in
        // the second, which logs only 1.
        list.Add(() => { log.Add(1); list.Remove(second!); });
        second = () => log.Add(2);
        list.Add(second);
        list.Invoke();
        list.Invoke();
        Assert.Equal(new[] { 1, 2, 1 }, log);
    }
}
