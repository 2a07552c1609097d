using System.Globalization;

namespace Stockade.Engine.Content;

/// <summary>
/// Checks an authored text that numbers are put into ("Wave {0}"): one that asks for more numbers
/// than it is given, or that is not a format at all ("Wave {"), would fail the moment it is shown.
/// </summary>
public static class AuthoredFormat
{
    public static void Check(ContentValidation validation, string field, string format, int numbers)
    {
        try
        {
            _ = string.Format(CultureInfo.InvariantCulture, format, Enumerable.Repeat((object)0, numbers).ToArray());
        }
        catch (FormatException)
        {
            var allowed = numbers == 1 ? "{0}" : $"{{0}} to {{{numbers - 1}}}";
            validation.Error($"{field} '{format}' is not a text its numbers can be put into: it may hold {allowed}, and a brace is written {{{{ or }}}}");
        }
    }
}
