namespace Korvane.VUK.Values;

/// <summary>An arithmetic operation between a number and an operand; stored as its number.</summary>
public enum Operator
{
    Add = 0,
    Subtract = 1,
    Multiply = 2,
    Divide = 3,
    Divmod = 4,
    Floordiv = 5,
    Exponent = 6,
}
