namespace Exhibition.Stage;

/// <summary>What the hall asks of the visitor's input: whether there was any this frame, and switching it off.</summary>
public interface IStageInput
{
    bool Enable { get; set; }

    /// <summary>A tap ended this frame or the joystick is pushed past its threshold; keys do not count.</summary>
    bool GetAnyInput();
}
