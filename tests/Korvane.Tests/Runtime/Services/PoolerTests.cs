using Korvane.Engine;
using Korvane.VUK;

namespace Korvane.Tests.Runtime.Services;

public class PoolerTests
{
    private sealed class Coin : Behaviour
    {
    }

    private readonly GameObject template;

    public PoolerTests()
    {
        EngineLoop.Reset();
        template = new GameObject("Coin");
        template.AddComponent<Coin>();
    }

    private static GameObject[] Children(Transform holder) =>
        Enumerable.Range(0, holder.ChildCount).Select(i => holder.GetChild(i).GameObject).ToArray();

    [Fact]
    public void A_new_pool_holds_inactive_copies_under_a_holder_named_after_the_template()
    {
        var pool = new Pooler<Coin>(template, 3);

        var holder = pool.PoolerTransform.GameObject;
        Assert.Equal("PooledObject_Coin", holder.Name);
        var children = Children(pool.PoolerTransform);
        Assert.Equal(3, children.Length);
        Assert.All(children, c => Assert.False(c.ActiveSelf));
        Assert.All(children, c => Assert.NotNull(c.GetComponent<Coin>()));
        Assert.Equal(3, pool.SizeLimit);
        Assert.Equal(0, pool.ActiveElements);
        Assert.True(template.ActiveSelf);
    }

    [Fact]
    public void Pop_hands_out_the_last_pushed_instance_switched_on_and_answers_null_when_empty()
    {
        var pool = new Pooler<Coin>(template, 2);
        var first = pool.Pop()!;
        var second = pool.Pop()!;
        Assert.True(first.GameObject.ActiveSelf);
        Assert.Null(pool.Pop());
        Assert.Equal(2, pool.ActiveElements);

        pool.Push(first);
        Assert.False(first.GameObject.ActiveSelf);
        Assert.Same(first, pool.Pop());
        Assert.NotSame(first, second);
    }

    [Fact]
    public void Pop_resize_grows_an_empty_pool_by_one()
    {
        var pool = new Pooler<Coin>(template, 3);
        var handedOut = Enumerable.Range(0, 4).Select(_ => pool.PopResize()).ToList();

        Assert.Equal(4, pool.SizeLimit);
        Assert.Equal(4, pool.ActiveElements);
        Assert.Equal(4, handedOut.Distinct().Count());
        Assert.All(handedOut, c => Assert.True(c.GameObject.ActiveSelf));
    }

    [Fact]
    public void Lowering_the_limit_destroys_pooled_instances_first_and_then_the_returning_surplus()
    {
        var pool = new Pooler<Coin>(template, 4);
        var a = pool.Pop()!;
        var b = pool.Pop()!;
        var c = pool.Pop()!;
        var pooled = Children(pool.PoolerTransform).Single(o => !o.ActiveSelf);

        pool.ResizePool(2);
        Assert.True(pooled.IsDestroyed);
        Assert.Equal(0, pool.Count);

        pool.Push(a);
        pool.Push(b);
        pool.Push(c);

        Assert.True(a.GameObject.IsDestroyed);
        Assert.False(b.GameObject.IsDestroyed);
        Assert.False(c.GameObject.IsDestroyed);
        Assert.Equal(2, pool.Count);
        Assert.Equal(0, pool.ActiveElements);
    }

    [Fact]
    public void Raising_the_limit_fills_the_pool_up_to_it_counting_handed_out_instances()
    {
        var pool = new Pooler<Coin>(template, 2);
        pool.Pop();

        pool.ResizePool(5);

        Assert.Equal(4, pool.Count);
        Assert.Equal(1, pool.ActiveElements);
        Assert.Equal(5, pool.SizeLimit);
    }

    [Fact]
    public void Instances_lost_with_their_holder_are_never_handed_out_again()
    {
        var pool = new Pooler<Coin>(template, 2);
        var lostHolder = pool.PoolerTransform.GameObject;
        var kept = pool.Pop()!;
        EngineObject.Destroy(lostHolder);
        EngineLoop.Step();

        Assert.Null(pool.Pop());
        var fresh = pool.PopResize();

        Assert.False(fresh.IsDestroyed);
        Assert.True(fresh.GameObject.ActiveSelf);
        Assert.NotSame(lostHolder, pool.PoolerTransform.GameObject);
        Assert.Same(pool.PoolerTransform, fresh.Transform.Parent);
        Assert.Equal("PooledObject_Coin", pool.PoolerTransform.GameObject.Name);

        // A handed-out instance destroyed with its holder cannot come back either.
        Assert.True(kept.IsDestroyed);
        pool.Push(kept);
        Assert.Equal(0, pool.Count);
        Assert.Equal(1, pool.ActiveElements);
    }

    [Fact]
    public void A_foreign_object_pushed_into_the_pool_is_taken_like_any_other()
    {
        var pool = new Pooler<Coin>(template, 1);
        var stranger = new GameObject("Stranger").AddComponent<Coin>();

        pool.Push(stranger);

        Assert.Equal(-1, pool.ActiveElements);
        Assert.Equal(2, pool.Count);
        Assert.Same(stranger, pool.Pop());
    }

    [Fact]
    public void Destroying_the_pool_destroys_its_holder_and_the_pooled_instances_but_not_the_handed_out()
    {
        var pool = new Pooler<Coin>(template, 3);
        var handedOut = pool.Pop()!;
        handedOut.Transform.SetParent(null, true);
        var pooled = Children(pool.PoolerTransform);

        pool.Destroy();

        Assert.True(pool.PoolerTransform.GameObject.IsDestroyed);
        Assert.All(pooled, o => Assert.True(o.IsDestroyed));
        Assert.False(handedOut.IsDestroyed);
    }

    [Fact]
    public void A_template_without_the_pooled_component_is_refused_with_a_clear_error()
    {
        var plain = new GameObject("Plain");
        var error = Assert.Throws<InvalidOperationException>(() => new Pooler<Coin>(plain, 1));
        Assert.Contains("Plain", error.Message);
        Assert.Contains("Coin", error.Message);
    }
}
