/*
 * Tests MemberAccess, which finds a field, property or parameterless method by name and then
 * reads, writes or compares it on an object given at run time. The nested classes supply the
 * awkward members: hidden, overridden, read-only, static, nullable, throwing and NaN. Try methods
 * report failure through their return value, and reads and writes add a reason, while SetValue
 * throws instead. Comparison has a path without boxing whose answers must match Equals, and it is
 * repeated 40 times so that both the reflective and the compiled reader are exercised.
 */
namespace Korvane.Engine.Tests.Reflection;

public sealed class MemberAccessTests
{
    private class Base
    {
        public int count = 1;
        public string Label { get; set; } = "base";
        public virtual string Describe() => "base";
        public string Shadowed => "base";
    }

    private sealed class Derived : Base
    {
        // A field wins over a property or method of the same name.
        public float Speed = 2f;
        /// <summary>
        /// Differs from the field above only in case, and lookup respects case: "Speed" gives the
        /// field with 2, "speed" gives this method with 99.
        /// </summary>
        public float speed() => 99f;
        /// <summary>
        /// Hides a string property of the base class with an int, so the type found shows which of
        /// the two was chosen.
        /// </summary>
        public new int Shadowed => 7;
        public override string Describe() => "derived";
        public int ReadOnly => 5;
        public readonly int Fixed = 3;
        public DayOfWeek Day = DayOfWeek.Monday;
        public int? Maybe = 1;
        public string Greet(string who) => "hi " + who;
        /// <summary>
        /// Throws on each read, to test that a getter's exception becomes a reported failure.
        /// </summary>
        public int Fails => throw new InvalidOperationException("nope");
        public static int Shared = 4;
        public double Ratio = double.NaN;
    }

    /// <summary>
    /// A mutable struct: calling Bump on a copy would lose the increment.
    /// </summary>
    private struct Point
    {
        public int X;
        public int Bump() => ++X;
    }

    [Theory]
    [InlineData("count", MemberKind.Field, typeof(int))]
    [InlineData("Label", MemberKind.Property, typeof(string))]
    [InlineData("Describe", MemberKind.Method, typeof(string))]
    [InlineData("Shadowed", MemberKind.Property, typeof(int))]
    [InlineData("Speed", MemberKind.Field, typeof(float))]
    [InlineData("speed", MemberKind.Method, typeof(float))]
    public void MembersAreFoundFieldFirstThenPropertyThenMethod(string name, MemberKind kind, Type type)
    {
        var member = MemberAccess.Find(typeof(Derived), name)!;
        Assert.Equal(kind, member.Kind);
        // For a method, the member type is its return type.
        Assert.Equal(type, member.MemberType);
        Assert.Equal(type, MemberAccess.GetMemberType(typeof(Derived), name));
        // A second lookup must hand back the same object, not merely an equal one.
        Assert.Same(member, MemberAccess.Find(typeof(Derived), name));
    }

    [Theory]
    [InlineData("Greet")]
    [InlineData("missing")]
    [InlineData("")]
    public void MethodsWithParametersAndUnknownNamesAreNotFound(string name)
    {
        Assert.Null(MemberAccess.Find(typeof(Derived), name));
        Assert.False(MemberAccess.TryGetValue(new Derived(), name, out _, out var error));
        // The reason names the type that was searched, also for an empty name.
        Assert.Contains("Derived", error);
    }

    [Fact]
    public void ReadingCallsTheMostDerivedMember()
    {
        var d = new Derived();
        Assert.True(MemberAccess.TryGetValue(d, "Describe", out var v, out _));
        Assert.Equal("derived", v);
        Assert.Equal(7, MemberAccess.Find(typeof(Derived), "Shadowed")!.GetValue(d));
        // The getter's exception does not escape; its message is carried in the error.
        Assert.False(MemberAccess.TryGetValue(d, "Fails", out _, out var error));
        Assert.Contains("nope", error);
    }

    /// <summary>
    /// Numbers convert when the value survives: 5L and 5.0 both fit an int as 5. An enum takes a
    /// member's name or its number, so 2 becomes Tuesday because Sunday is 0.
    /// </summary>
    public static TheoryData<string, object?, object?> Writes => new()
    {
        { "count", 5, 5 },
        { "count", 5L, 5 },
        { "count", 5.0, 5 },
        { "Speed", 3, 3f },
        { "Speed", 0.5, 0.5f },
        { "Label", "x", "x" },
        { "Label", null, null },
        { "Day", "Friday", DayOfWeek.Friday },
        { "Day", 2, DayOfWeek.Tuesday },
        { "Maybe", null, null },
        { "Maybe", 4, 4 },
    };

    [Theory]
    [MemberData(nameof(Writes))]
    public void WritesAcceptValuesThatFitTheDeclaredType(string name, object? value, object? expected)
    {
        var d = new Derived();
        Assert.True(MemberAccess.TrySetValue(d, name, value, out var error), error);
        Assert.Equal(expected, MemberAccess.Find(typeof(Derived), name)!.GetValue(d));
    }

    /// <summary>
    /// Reasons for refusal differ: 5.5 would lose its fraction, 3,000,000,000 is above the int
    /// limit of 2,147,483,647, null has no place in a plain int, and text is not parsed as a
    /// number. ReadOnly has no setter, Fixed is a readonly field, and Describe is a method.
    /// </summary>
    public static TheoryData<string, object?> BadWrites => new()
    {
        { "count", 5.5 },
        { "count", 3_000_000_000L },
        { "count", double.NaN },
        { "count", null },
        { "count", "5" },
        { "Day", "Someday" },
        { "Speed", "fast" },
        { "ReadOnly", 1 },
        { "Fixed", 1 },
        { "Describe", "x" },
    };

    [Theory]
    [MemberData(nameof(BadWrites))]
    public void WritesThatDoNotFitAreRefusedWithAReasonAndChangeNothing(string name, object? value)
    {
        var d = new Derived();
        // Read through the same member, so the check after the refused write also works for the
        // method, whose result is compared.
        var before = MemberAccess.Find(typeof(Derived), name)!.GetValue(d);
        Assert.False(MemberAccess.TrySetValue(d, name, value, out var error));
        Assert.Contains(name, error);
        Assert.Equal(before, MemberAccess.Find(typeof(Derived), name)!.GetValue(d));
        // The same refusal through SetValue is an exception rather than a false result.
        Assert.Throws<InvalidOperationException>(() => MemberAccess.Find(typeof(Derived), name)!.SetValue(d, value));
    }

    [Fact]
    public void AMemberUsedOnAnObjectOfAnotherTypeIsRefused()
    {
        // Speed is declared on Derived, so a plain Base has no such field and the error names the
        // type actually given.
        var member = MemberAccess.Find(typeof(Derived), "Speed")!;
        Assert.False(member.TryGetValue(new Base(), out _, out var error));
        Assert.Contains("Base", error);
        Assert.False(member.TryGetValue(null, out _, out _));
    }

    /// <summary>
    /// The boxed type must match as well as the value: Monday is 1, yet comparing Day with the int
    /// 1 gives false.
    /// </summary>
    public static TheoryData<string, object?, bool> Comparisons => new()
    {
        // member of a Derived, the boxed value it is compared with, equal
        { "count", 1, true },
        { "count", 2, false },
        { "count", 1L, false }, // another type is never equal, as with Equals
        { "count", null, false },
        { "Speed", 2f, true },
        { "Ratio", double.NaN, true }, // NaN equals itself, as with Equals
        { "Day", DayOfWeek.Monday, true },
        { "Day", 1, false },
        { "ReadOnly", 5, true },
        { "speed", 99f, true },
        { "Shared", 4, true },
    };

    [Theory]
    [MemberData(nameof(Comparisons))]
    public void PlainValuesCompareWithABoxedValueAsEqualsWould(string name, object? boxed, bool equal)
    {
        var member = MemberAccess.Find(typeof(Derived), name)!;
        var target = new Derived();
        Assert.True(member.ComparesWithoutBoxing);
        Assert.True(member.TryGetValue(target, out var read, out _));
        // Read often enough, a member is compiled: the answer must not change when it is.
        for (var i = 0; i < 40; i++)
        {
            Assert.True(member.TryValueEquals(target, boxed, out var result));
            Assert.Equal(equal, result);
            // Equals on the boxed read serves as the reference answer, so the expected column is
            // checked against it too.
            Assert.Equal(read!.Equals(boxed), result);
        }
    }

    [Theory]
    [InlineData("Label")] // a reference is compared by its reader
    [InlineData("Maybe")] // a nullable boxes to its value or to none
    public void ReferenceAndNullableMembersDoNotCompareWithoutBoxing(string name)
    {
        var member = MemberAccess.Find(typeof(Derived), name)!;
        // False from TryValueEquals means that no comparison was made, not that the values differ;
        // the caller must read the member and compare for itself.
        Assert.False(member.ComparesWithoutBoxing);
        Assert.False(member.TryValueEquals(new Derived(), 1, out _));
    }

    [Fact]
    public void AComparisonThatCannotBeMadeLeavesTheReadToTheCaller()
    {
        var count = MemberAccess.Find(typeof(Base), "count")!;
        Assert.False(count.TryValueEquals("not a Base", 1, out _));
        Assert.False(count.TryValueEquals(null, 1, out _));
        // A member found on Base also works on a Derived, since a derived object is a Base.
        Assert.True(count.TryValueEquals(new Derived(), 1, out var equal));
        Assert.True(equal);
        var fails = MemberAccess.Find(typeof(Derived), "Fails")!;
        for (var i = 0; i < 40; i++)
        {
            Assert.False(count.TryValueEquals("not a Base", 1, out _));
            Assert.False(fails.TryValueEquals(new Derived(), 0, out _));
            // The same report whether the read is reflective or compiled.
            Assert.False(fails.TryGetValue(new Derived(), out _, out var error));
            // Reflection wraps an exception thrown by the called member, while compiled code lets
            // it through as it is. The report must show the inner "nope" in both cases.
            Assert.Equal("Reading 'Fails' of Derived failed: nope", error);
        }
    }

    [Fact]
    public void AStructsMethodRunsOnTheBoxedInstanceItself()
    {
        object boxed = new Point();
        var bump = MemberAccess.Find(typeof(Point), "Bump")!;
        Assert.Equal(1, bump.GetValue(boxed));
        // The second call returns 2 only if the first changed the struct inside the box; run on an
        // unboxed copy, it would return 1 again and X would stay 0.
        Assert.Equal(2, bump.GetValue(boxed));
        Assert.Equal(2, ((Point)boxed).X);
    }
}
