namespace Vantric.Model;

/// <summary>A level or catalogue content error. It is never caught: bad content must be fixed, not tolerated.</summary>
public sealed class ContentException : Exception
{
    public ContentException(string message) : base(message)
    {
    }
}
