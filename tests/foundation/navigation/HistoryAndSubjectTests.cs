/*
 * Checks the two building blocks of navigation apart from the navigator: NavigationHistory as a
 * stack of scene entries, and PlinthSubject as an ordered list of observers. Neither needs a
 * running world.
 */
using Plinth.Events;
using Plinth.Navigators;

namespace Plinth.Tests.Navigation;

public sealed class HistoryAndSubjectTests
{
    [Theory]
    [InlineData(0, 3)]
    [InlineData(-1, 3)]
    [InlineData(1, 2)]
    [InlineData(3, 0)]
    [InlineData(5, 0)]
    public void Pop_removes_up_to_depth_entries_from_the_top(int depth, int left)
    {
        var history = new NavigationHistory();
        history.Push("A", 1);
        history.Push("B", 2);
        history.Push("C", 3);

        // A depth of 0 or below removes nothing, and one beyond the three entries empties the
        // history without throwing.
        history.Pop(depth);

        Assert.Equal(left, history.Depth);
        Assert.Equal(left == 0, history.IsEmpty);
        Assert.Equal(left switch { 3 => "C", 2 => "B", _ => null }, history.Latest.SceneName);
    }

    [Fact]
    public void Latest_of_an_empty_history_is_a_fresh_invalid_entry_that_is_not_stored()
    {
        var history = new NavigationHistory();

        var latest = history.Latest;
        // The change is made to the entry handed out for an empty history. The next read must give
        // a different, still invalid object, so a caller can't alter the history this way.
        latest.SceneName = "Changed";

        Assert.False(history.Latest.IsValid);
        Assert.NotSame(latest, history.Latest);
        Assert.Null(history.Latest.Parameter);
        Assert.True(history.IsEmpty);
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("A", true)]
    public void An_entry_is_valid_when_it_names_a_scene(string? name, bool valid)
    {
        // The full name is needed because plain Navigation would mean this test's own namespace.
        Assert.Equal(valid, new Plinth.Navigators.Navigation(name, null).IsValid);
    }

    /// <summary>
    /// Counters share one log, so the order of calls across observers can be checked.
    /// </summary>
    private sealed class Counter(List<string> log, string name) : IPlinthObserver<int>
    {
        public void Notify(int eventData) => log.Add($"{name}{eventData}");
    }

    [Fact]
    public void A_subject_tells_its_observers_in_order_once_per_subscription()
    {
        var log = new List<string>();
        var a = new Counter(log, "a");
        var b = new Counter(log, "b");
        var subject = new PlinthSubject<int>();
        subject.Subscribe(a);
        subject.Subscribe(b);
        subject.Subscribe(a);

        subject.Notify(1);
        // Takes away only the first of a's two subscriptions: a, b, a becomes b, a, so the next
        // notice logs b2 before a2.
        subject.Unsubscribe(a);
        subject.Notify(2);
        // An observer that was never subscribed is ignored, and the list stays as it was.
        subject.Unsubscribe(new Counter(log, "stranger"));
        subject.Notify(3);

        Assert.Equal(["a1", "b1", "a1", "b2", "a2", "b3", "a3"], log);
    }
}
