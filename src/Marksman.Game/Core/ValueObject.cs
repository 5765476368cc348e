namespace Marksman.Game.Core;

/// <summary>One property-list value on its way from the document into a dictionary or array.</summary>
public sealed class ValueObject
{
    public object? val;

    public ValueObject()
    {
    }

    public ValueObject(object? val) => this.val = val;
}
