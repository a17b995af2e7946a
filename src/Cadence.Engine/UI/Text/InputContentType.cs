namespace Cadence.Engine.UI;

/// <summary>Which characters an input field accepts from the keyboard and the clipboard.</summary>
public enum InputContentType
{
    /// <summary>Anything printable.</summary>
    Standard,

    /// <summary>Digits, with one leading minus sign.</summary>
    IntegerNumber,

    /// <summary>Digits, one leading minus sign and one decimal point.</summary>
    DecimalNumber,

    /// <summary>ASCII letters and digits.</summary>
    Alphanumeric,

    /// <summary>ASCII letters, digits, the symbols an address may hold, one '@' and no doubled dots.</summary>
    EmailAddress,
}

public enum InputLineType
{
    /// <summary>Enter ends the edit; line breaks in pasted text are dropped.</summary>
    SingleLine,

    /// <summary>Enter starts a new line. Only standard fields take several lines.</summary>
    MultiLine,
}
