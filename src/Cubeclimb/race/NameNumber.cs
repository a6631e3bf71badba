namespace Cubeclimb;

/// <summary>
/// A node's name read as a decimal number (a stage's spawn point, a rival's root), kept until the
/// name is another string than the one read: the rules ask every frame, and a node's name changes
/// only when it is renamed. Held in a field and used in place.
/// </summary>
internal struct NameNumber
{
    private string? _name;
    private bool _isNumber;
    private int _value;

    /// <summary>The name as a number, as <see cref="DecimalText.Parse"/> reads it.</summary>
    public int Parse(string name)
    {
        if (!ReferenceEquals(name, _name))
        {
            _value = DecimalText.Parse(name);
            _isNumber = true;
            _name = name;
        }
        return _value;
    }

    /// <summary>Whether the name is a number, and which, as <see cref="DecimalText.TryParse"/> reads it.</summary>
    public bool TryParse(string name, out int value)
    {
        if (!ReferenceEquals(name, _name))
        {
            _isNumber = DecimalText.TryParse(name, out _value);
            _name = name;
        }
        value = _value;
        return _isNumber;
    }
}
