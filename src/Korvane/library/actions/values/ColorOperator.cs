namespace Korvane.VUK;

/// <summary>How a colour is combined with another colour or a percentage; stored as its number.</summary>
public enum ColorOperator
{
    Add = 0,
    Subtract = 1,
    Multiply = 2,
    Divide = 3,
    Average = 4,
    Invert = 5,
    Darken = 6,
    Lighten = 7,
    Transparent = 8,
    Opaque = 9,
}
