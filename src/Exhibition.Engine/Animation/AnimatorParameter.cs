namespace Exhibition.Engine.Animation;

public enum AnimatorParameterType
{
    Float = 0,
    Int = 1,
    Bool = 2,

    /// <summary>A bool that stays set until a transition that tests it fires, which clears it.</summary>
    Trigger = 3,
}

/// <summary>A parameter of a controller, with the value it starts at.</summary>
public sealed record AnimatorParameter(string Name, AnimatorParameterType Type)
{
    public float DefaultFloat { get; init; }

    public int DefaultInt { get; init; }

    public bool DefaultBool { get; init; }

    public static AnimatorParameter Float(string name, float value = 0f) => new(name, AnimatorParameterType.Float) { DefaultFloat = value };

    public static AnimatorParameter Int(string name, int value = 0) => new(name, AnimatorParameterType.Int) { DefaultInt = value };

    public static AnimatorParameter Bool(string name, bool value = false) => new(name, AnimatorParameterType.Bool) { DefaultBool = value };

    public static AnimatorParameter Trigger(string name) => new(name, AnimatorParameterType.Trigger);
}
