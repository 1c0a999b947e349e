using System.Text.Json;

namespace Exhibition.Host;

/// <summary>One message from an embedding host: the object it is for, the message name, its text argument.</summary>
public sealed record HostMessage(string Target, string Message, string? Argument)
{
    /// <summary>Longest line accepted on the channel; longer ones are dropped.</summary>
    public const int MaxLineLength = 64 * 1024;

    /// <summary>
    /// Reads one line: a JSON object with "message", an optional "argument" (a string; a number is taken
    /// as its decimal text) and an optional "object" (default "Bridge"). Null with a reason when unreadable.
    /// </summary>
    public static HostMessage? Parse(string line, out string problem)
    {
        problem = string.Empty;
        try
        {
            using var document = JsonDocument.Parse(line);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problem = "a message is a JSON object";
                return null;
            }

            if (!root.TryGetProperty("message", out var name) || name.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(name.GetString()))
            {
                problem = "the message has no \"message\" name";
                return null;
            }

            var target = MainNativeReceiver.ObjectName;
            if (root.TryGetProperty("object", out var targetElement))
            {
                if (targetElement.ValueKind != JsonValueKind.String)
                {
                    problem = "\"object\" must be a string";
                    return null;
                }

                target = targetElement.GetString()!;
            }

            string? argument = null;
            if (root.TryGetProperty("argument", out var argumentElement))
            {
                switch (argumentElement.ValueKind)
                {
                    case JsonValueKind.String:
                        argument = argumentElement.GetString();
                        break;
                    case JsonValueKind.Number:
                        argument = argumentElement.GetRawText();
                        break;
                    case JsonValueKind.Null:
                        break;
                    default:
                        problem = "\"argument\" must be a string or a number";
                        return null;
                }
            }

            return new HostMessage(target, name.GetString()!, argument);
        }
        catch (JsonException e)
        {
            problem = "not JSON : " + e.Message;
            return null;
        }
    }
}
