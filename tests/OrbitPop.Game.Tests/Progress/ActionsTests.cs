using OrbitPop.Engine;
using OrbitPop.Game.Core;

namespace OrbitPop.Game.Tests.Progress;

public sealed class ActionsTests : IDisposable
{
    public ActionsTests()
    {
        Actions.ResetAll();
        Log.Clear();
    }

    public void Dispose() => Actions.ResetAll();

    [Fact]
    public void A_failing_subscriber_is_logged_with_its_stack_and_the_others_still_run()
    {
        var heard = new List<int>();
        Actions.CoinCountChanged.Subscribe(() => heard.Add(1));
        Actions.CoinCountChanged.Subscribe(() => throw new InvalidOperationException("bad listener"));
        Actions.CoinCountChanged.Subscribe(() => heard.Add(3));

        Actions.CoinCountChanged.Raise();

        Assert.Equal([1, 3], heard);
        var error = Assert.Single(Log.Errors);
        Assert.Contains("CoinCountChanged", error);
        Assert.Contains("bad listener", error);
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
        Actions.LifeCountChanged.Unsubscribe(handler);
        Actions.LifeCountChanged.Raise();
        Assert.Equal(1, count);

        Actions.LevelCreated.Subscribe(handler);
        Actions.ResetAll();
        Assert.All(Actions.All, a => Assert.False(a.HasSubscribers));
        Actions.LifeCountChanged.Raise(); // no subscriber: nothing happens
        Assert.Equal(1, count);
    }

    [Fact]
    public void Every_notification_is_named_after_its_field()
    {
        var fields = typeof(Actions).GetFields().Where(f => typeof(NotificationBase).IsAssignableFrom(f.FieldType));
        Assert.All(fields, f => Assert.Equal(f.Name, ((NotificationBase)f.GetValue(null)!).Name));
    }
}
