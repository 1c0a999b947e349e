namespace Exhibition.Engine.Animation;

public enum AnimatorConditionMode
{
    /// <summary>A bool is true, or a trigger is set.</summary>
    If = 0,

    /// <summary>A bool is false, or a trigger is not set.</summary>
    IfNot = 1,

    /// <summary>A float or int is above the threshold.</summary>
    Greater = 2,

    /// <summary>A float or int is below the threshold.</summary>
    Less = 3,

    /// <summary>An int equals the threshold.</summary>
    Equal = 4,

    /// <summary>An int differs from the threshold.</summary>
    NotEqual = 5,
}

/// <summary>One test of a parameter; a transition fires only when all of its conditions hold.</summary>
public sealed record AnimatorCondition(string Parameter, AnimatorConditionMode Mode, float Threshold = 0f)
{
    public static AnimatorCondition If(string parameter) => new(parameter, AnimatorConditionMode.If);

    public static AnimatorCondition IfNot(string parameter) => new(parameter, AnimatorConditionMode.IfNot);

    public static AnimatorCondition Greater(string parameter, float threshold) => new(parameter, AnimatorConditionMode.Greater, threshold);

    public static AnimatorCondition Less(string parameter, float threshold) => new(parameter, AnimatorConditionMode.Less, threshold);

    public static AnimatorCondition IntEquals(string parameter, int value) => new(parameter, AnimatorConditionMode.Equal, value);

    public static AnimatorCondition IntNotEqual(string parameter, int value) => new(parameter, AnimatorConditionMode.NotEqual, value);
}
