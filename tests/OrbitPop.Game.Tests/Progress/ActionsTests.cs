/*
 * Checks the notification hub `Actions` and the `Notification` objects behind it: delivery order,
 * a subscriber that throws, changes made during a raise, unsubscribing, and components that
 * subscribe while enabled. The hub and the log are static, so the constructor empties both before
 * each test and `Dispose` resets the game's statics afterwards. Tests about ordering build a
 * `Notification` of their own, while the listener test sums subscribers over the whole hub.
 */
using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Feedback;
using OrbitPop.Game.Level;
using OrbitPop.Game.Online.Analytics;
using OrbitPop.Game.Shooter;
using OrbitPop.Game.Sound;
using OrbitPop.Game.Tutorial;

namespace OrbitPop.Game.Tests.Progress;

public sealed class ActionsTests : IDisposable
{
    public ActionsTests()
    {
        Actions.ResetAll();
        Log.Clear();
    }

    public void Dispose() => GameStatics.Reset();

    [Fact]
    public void A_failing_subscriber_is_logged_with_its_stack_and_the_others_still_run()
    {
        var heard = new List<int>();
        Actions.CoinCountChanged.Subscribe(() => heard.Add(1));
        // Placed between two working subscribers, so hearing 1 and 3 shows that the exception
        // stopped neither the raise nor the one after it.
        Actions.CoinCountChanged.Subscribe(() => throw new InvalidOperationException("bad listener"));
        Actions.CoinCountChanged.Subscribe(() => heard.Add(3));

        Actions.CoinCountChanged.Raise();

        Assert.Equal([1, 3], heard);
        var error = Assert.Single(Log.Errors);
        Assert.Contains("CoinCountChanged", error);
        Assert.Contains("bad listener", error);
        // The message does not contain this method's name; it comes from the stack frame of the
        // throwing lambda, so finding it shows the stack was logged.
        Assert.Contains(nameof(A_failing_subscriber_is_logged_with_its_stack_and_the_others_still_run), error);
    }

    [Fact]
    public void Changes_made_while_raising_apply_from_the_next_raise()
    {
        var n = new Notification<string>("Test");
        var heard = new List<string>();
        void Late(string s) => heard.Add("late " + s);
        void Once(string s)
        {
            heard.Add("once " + s);
            // Both changes happen inside the raise of "a", which must still reach only Once; "b"
            // then reaches only Late. Had the new subscription applied at once, "late a" would be
            // heard too.
            n.Unsubscribe(Once);
            n.Subscribe(Late);
        }
        n.Subscribe(Once);

        n.Raise("a");
        n.Raise("b");

        Assert.Equal(["once a", "late b"], heard);
    }

    [Fact]
    public void Unsubscribe_removes_one_subscription_and_reset_clears_the_hub()
    {
        var count = 0;
        Action handler = () => count++;
        Actions.LifeCountChanged.Subscribe(handler);
        Actions.LifeCountChanged.Subscribe(handler);
        // The same handler is held twice, so taking one out leaves one and the raise counts 1, not
        // 0 or 2.
        Actions.LifeCountChanged.Unsubscribe(handler);
        Actions.LifeCountChanged.Raise();
        Assert.Equal(1, count);

        // Gives a second notification a subscriber, so the reset has to clear more than
        // LifeCountChanged.
        Actions.LevelCreated.Subscribe(handler);
        Actions.ResetAll();
        Assert.All(Actions.All, a => Assert.False(a.HasSubscribers));
        Actions.LifeCountChanged.Raise(); // no subscriber: nothing happens
        Assert.Equal(1, count);
    }

    // Subscribers b, a, c, a; the one named is taken out (its last subscription: first, middle or
    // last place), the rest keep their order.
    [Theory]
    [InlineData("a", "bac")]
    [InlineData("b", "aca")]
    [InlineData("c", "baa")]
    [InlineData("d", "baca")]
    public void Unsubscribing_takes_out_the_last_subscription_and_keeps_the_order_of_the_rest(string gone, string heard)
    {
        var n = new Notification("Test");
        var order = new System.Text.StringBuilder();
        // Kept by name so that Unsubscribe gets the same delegate Subscribe was given; "d" has a
        // callback but is not subscribed, so removing it must change nothing.
        var callbacks = "abcd".ToDictionary(ch => ch.ToString(), ch => (Action)(() => order.Append(ch)));
        foreach (var name in new[] { "b", "a", "c", "a" }) n.Subscribe(callbacks[name]);

        // For "a", dropping the last one gives "bac"; dropping the first would give "bca".
        n.Unsubscribe(callbacks[gone]);
        n.Raise();

        Assert.Equal(heard, order.ToString());
        Assert.Equal(heard.Length, n.SubscriberCount);
    }

    [Fact]
    public void Every_notification_is_named_after_its_field()
    {
        var fields = typeof(Actions).GetFields().Where(f => typeof(NotificationBase).IsAssignableFrom(f.FieldType));
        Assert.All(fields, f => Assert.Equal(f.Name, ((NotificationBase)f.GetValue(null)!).Name));
    }

    public static TheoryData<Type> Listeners =>
    [
        typeof(SoundManager), typeof(PopStreakManager), typeof(ShooterBubbleAnimationsHandler),
        typeof(AccomplishmentTextManager), typeof(PowerUpEventsLogger), typeof(LevelEnder),
        typeof(RevolvingCamera), typeof(InGamePromptManager),
    ];

    // Enable subscribes and disable takes every one of them back, however often it turns.
    [Theory]
    [MemberData(nameof(Listeners))]
    public void A_listener_turned_off_leaves_no_subscription_behind(Type listener)
    {
        GameStatics.Reset();
        using var host = new HeadlessHost();
        var component = (Behaviour)new GameObject(listener.Name).AddComponent((Component)Activator.CreateInstance(listener)!);
        // The baseline taken while enabled; without the check that it is above zero, a listener
        // that subscribes to nothing would pass.
        int on = Actions.All.Sum(a => a.SubscriberCount);
        Assert.True(on > 0);

        component.enabled = false;
        Assert.All(Actions.All, a => Assert.False(a.HasSubscribers, a.Name));
        component.enabled = true;
        Assert.Equal(on, Actions.All.Sum(a => a.SubscriberCount));
        // The component stays enabled here, so this covers the other way of turning it off,
        // through its object.
        component.gameObject.SetActive(false);
        Assert.All(Actions.All, a => Assert.False(a.HasSubscribers, a.Name));
    }
}
