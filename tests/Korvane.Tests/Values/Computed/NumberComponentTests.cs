/*
 * Covers number components whose reading is the stored number passed through a chain of
 * operations. A write runs the chain backwards before it stores. The first read, not the write,
 * makes a component follow the variables of its modifiers, so the tests that change a modifier
 * read once beforehand. Such a change announces the computed number, while a direct write
 * announces the stored one. A modifier that leads back to its own component gets the stored number
 * in the inner read, which ends the recursion.
 */
using Korvane.Engine;
using Korvane.Storage;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Tests.Values.Computed;

public sealed class NumberComponentTests
{
    public NumberComponentTests() => EngineLoop.Reset();

    private static FloatOperation Float(Operator op, float m) => new() { op = op, modifier = new FloatValue(m) };

    [Fact]
    public void AReadAppliesTheChainAndAWriteStoresAndAnnouncesItUndone()
    {
        var (holder, number) = Computed.Holder<FloatValueComponent>("speed");
        number.operations = new() { Float(Operator.Multiply, 2f), Float(Operator.Add, 1f) };
        number.value = 3f;
        var heard = Computed.Listen(holder, "speed", "ValueChanged");
        var context = new VUKContext();

        // Forward, 3 × 2 + 1 = 7. The write of 9 goes back through the chain from its end: (9 - 1)
        // / 2 = 4.
        Assert.Equal(7f, number.GetValue(context));
        number.SetValue(context, 9f);

        Assert.Equal(4f, number.value);
        Assert.Equal(9f, number.GetValue(context));
        // The data is the stored 4 and not the 9 a reader sees; ValueChanged follows, with the
        // name as its data.
        Assert.Equal(new[] { "speed 4", "ValueChanged speed" }, heard);
    }

    [Fact]
    public void AnEmptyChainIsAPlainNumberAndItsFirstReadMarksItSubscribed()
    {
        var (holder, number) = Computed.Holder<IntegerValueComponent>("hp");
        var heard = Computed.Listen(holder, "hp");
        var context = new VUKContext();
        Assert.False(number.subscribed);

        number.SetValue(context, 5);
        // The write has been announced by now, yet the flag stays false until the read below.
        Assert.False(number.subscribed);
        Assert.Equal(5, number.GetValue(context));
        Assert.True(number.subscribed);
        Assert.Equal(new[] { "hp 5" }, heard);
    }

    [Theory]
    [InlineData(Operator.Divide, 0, 0)]
    [InlineData(Operator.Divmod, 0, 12)]
    [InlineData(Operator.Exponent, 30, 1 << 30)]
    [InlineData(Operator.Exponent, 31, int.MaxValue)]
    public void AnIntegerComponentReadsThroughTheIntegerTable(Operator op, int m, int expected)
    {
        var (_, number) = Computed.Holder<IntegerValueComponent>("n");
        // With base 2 the power 30 still fits an int and 31 is held at int.MaxValue. The other
        // rows divide 12 by zero: Divide gives 0, Divmod gives back the 12.
        number.value = op == Operator.Exponent ? 2 : 12;
        number.operations = new() { new IntegerOperation { op = op, modifier = new IntegerValue(m) } };
        Assert.Equal(expected, number.GetValue(new VUKContext()));
    }

    [Fact]
    public void AChangeOfAModifierReannouncesTheComputedNumberAndQueuesTheHoldersSave()
    {
        ValueScene.Conductor();
        ValueHolder.Globals["bonus"] = new IntegerValue(2);
        var (holder, score) = Computed.Holder<IntegerValueComponent>("score");
        holder.storageLevel = StorageLevel.Global;
        score.value = 10;
        score.operations = new() { new IntegerOperation { op = Operator.Multiply, modifier = Computed.GlobalInteger("bonus") } };
        var context = new VUKContext();
        // This read, 10 × 2, is what makes score follow bonus; the write below would otherwise go
        // unheard. The queue is checked before that write to show that reading queues no save.
        Assert.Equal(20, score.GetValue(context));
        var heard = Computed.Listen(holder, "score", "ValueChanged");
        Assert.False(holder.HasQueuedSave);

        Computed.GlobalInteger("bonus").SetValue(context, 3);

        // Here the data is the computed 10 × 3 = 30, unlike after a direct write, and the stored
        // number stays 10.
        Assert.Equal(new[] { "score 30", "ValueChanged score" }, heard);
        Assert.True(holder.HasQueuedSave);
        Assert.Equal(10, score.value);
    }

    [Fact]
    public void ModifiersAreFollowedOnceWithTheContextOfTheFirstRead()
    {
        var (holder, parts) = Computed.Holder(("total", typeof(IntegerValueComponent)), ("step", typeof(IntegerValueComponent)));
        var (total, step) = ((IntegerValueComponent)parts[0], (IntegerValueComponent)parts[1]);
        total.value = 1;
        step.value = 4;
        total.operations = new() { new IntegerOperation { op = Operator.Add, modifier = Computed.OwnerInteger("step") } };
        // The Owner reference finds step through the object in this context. The write further
        // down passes an empty context, so the announced 1 + 6 = 7 shows that the context of the
        // first read was kept.
        var context = new VUKContext(holder.GameObject);
        Assert.Equal(5, total.GetValue(context));
        Assert.Equal(5, total.GetValue(context));
        var heard = Computed.Listen(holder, "total");

        step.SetValue(new VUKContext(), 6);

        // One announcement, though the component was read twice; read in the first read's context.
        Assert.Equal(new[] { "total 7" }, heard);
    }

    [Fact]
    public void AModifierThatReadsItsOwnComponentWarnsInsteadOfRecursing()
    {
        using var log = EngineLog.Capture();
        var (holder, self) = Computed.Holder<IntegerValueComponent>("self");
        self.value = 3;
        self.operations = new() { new IntegerOperation { op = Operator.Add, modifier = Computed.OwnerInteger("self") } };
        var context = new VUKContext(holder.GameObject);

        // The outer read adds its modifier to 3; the modifier enters the same component again and
        // gets the stored 3, hence 6.
        Assert.Equal(6, self.GetValue(context));
        self.SetValue(context, 10);

        Assert.Equal(4, self.value); // 10 less the 6 its modifier read: 3 plus the stored 3 of the re-entered read
        Assert.Contains(log.Warnings, w => w.Message.Contains("lead back to it") && w.Context == self.GameObject);
    }

    [Fact]
    public void TwoComponentsWhoseModifiersNameEachOtherAnnounceAFiniteNumberOfTimes()
    {
        using var log = EngineLog.Capture();
        var (holder, parts) = Computed.Holder(("a", typeof(IntegerValueComponent)), ("b", typeof(IntegerValueComponent)));
        var (a, b) = ((IntegerValueComponent)parts[0], (IntegerValueComponent)parts[1]);
        a.value = 1;
        b.value = 10;
        a.operations = new() { new IntegerOperation { op = Operator.Add, modifier = Computed.OwnerInteger("b") } };
        b.operations = new() { new IntegerOperation { op = Operator.Add, modifier = Computed.OwnerInteger("a") } };
        var context = new VUKContext(holder.GameObject);
        Assert.Equal(12, a.GetValue(context)); // 1 + (10 + the stored 1 of the re-entered read)
        Assert.Equal(21, b.GetValue(context)); // 10 + (1 + the stored 10)
        // Listening starts after both reads, which set up the mutual subscriptions, so the list
        // holds just what the write sets off.
        var heard = Computed.Listen(holder, "a", "b");

        a.SetValue(context, 2);

        // The write's own announcement, b hearing it, then a hearing b; a's announcement reaches b while b announces.
        Assert.Equal(new[] { "a", "b", "a" }, heard.Select(h => h.Split(' ')[0]));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void WithoutAHolderAModifierChangeAnnouncesNothing()
    {
        ValueHolder.Globals["bonus"] = new IntegerValue(2);
        // No ValueHolder is added, so the component has nowhere to announce a change. The write to
        // bonus must still go through, and the next read uses the new modifier: 1 + 5 = 6.
        var number = new GameObject("loose").AddComponent<IntegerValueComponent>();
        number.value = 1;
        number.operations = new() { new IntegerOperation { op = Operator.Add, modifier = Computed.GlobalInteger("bonus") } };
        var context = new VUKContext();
        Assert.Equal(3, number.GetValue(context));

        Computed.GlobalInteger("bonus").SetValue(context, 5);

        Assert.Equal(6, number.GetValue(context));
    }
}
