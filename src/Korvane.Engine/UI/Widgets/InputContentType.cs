namespace Korvane.Engine.UI;

/// <summary>What an input field accepts, and whether it hides what is typed.</summary>
public enum InputContentType
{
    Standard = 0,
    Autocorrected = 1,
    /// <summary>Digits, with an optional leading minus.</summary>
    IntegerNumber = 2,
    /// <summary>Digits and one decimal point, with an optional leading minus.</summary>
    DecimalNumber = 3,
    /// <summary>Letters and digits.</summary>
    Alphanumeric = 4,
    /// <summary>Letters, single spaces and apostrophes; each word starts with a capital.</summary>
    Name = 5,
    EmailAddress = 6,
    /// <summary>Anything, shown as asterisks.</summary>
    Password = 7,
    /// <summary>Digits, shown as asterisks.</summary>
    Pin = 8,
}
