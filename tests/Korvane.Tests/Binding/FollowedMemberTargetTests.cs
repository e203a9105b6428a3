/*
 * Follows a VUKTarget whose referenceName points at a member, so that the target is whatever
 * GameObject the member holds. The first resolution and the subscription go through the
 * DataBindingEvents manager on the owning object, and a change of the member reaches the target's
 * listeners from there.
 */
using Korvane.Engine;
using Korvane.VUK;

namespace Korvane.Tests.Binding;

internal sealed class Pointer : Behaviour
{
    public GameObject? aim;
}

public class FollowedMemberTargetTests
{
    public FollowedMemberTargetTests() => EngineLoop.Reset();

    [Fact]
    public void A_target_that_follows_a_member_hears_it_change_through_the_objects_binding_manager()
    {
        var x = new GameObject("X");
        var first = new GameObject("First");
        var second = new GameObject("Second");
        var pointer = x.AddComponent<Pointer>();
        pointer.aim = first;
        var target = new VUKTarget(VUKTargetType.Owner) { referenceName = "aim" };
        var context = new VUKContext(x);

        // First runs before Subscribe, which is given no context of its own. Resolving again later
        // must reuse the one binding.
        Assert.Same(first, target.First(context));
        var heard = new List<object?>();
        target.Subscribe(e => heard.Add(e.data));
        Assert.Same(first, target.First(context));
        Assert.Single(x.GetComponent<DataBindingEvents>()!.bindings);

        pointer.aim = second;
        EngineLoop.Step();

        Assert.Equal(new object?[] { second }, heard);
        Assert.Same(second, target.First(context));
    }

    [Fact]
    public void A_target_following_a_member_of_an_object_holder_hears_it_under_the_holders_path()
    {
        var x = new GameObject("X");
        var first = new GameObject("First");
        var second = new GameObject("Second");
        var holder = x.AddComponent<ObjectHolder>();
        holder.Object = first;
        var target = new VUKTarget(VUKTargetType.Owner) { referenceName = "<ObjectHolder>.GameObject" };
        var context = new VUKContext(x);

        target.First(context);
        var heard = new List<object?>();
        target.Subscribe(e => heard.Add(e.data));
        // No engine step follows, so the assignment through Object has to announce the change
        // itself. The path names GameObject, the held object's class, and so means the held object
        // as a whole.
        holder.Object = second;

        Assert.Contains(second, heard);
    }
}
