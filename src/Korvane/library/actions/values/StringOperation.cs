namespace Korvane.VUK;

/// <summary>What is done to a text; stored as its number.</summary>
public enum StringOperation
{
    Append = 0,
    Prepend = 1,
    Clear = 2,
    Replace = 3,
    ToLowerCase = 4,
    ToUpperCase = 5,
    Swap = 6,
}
