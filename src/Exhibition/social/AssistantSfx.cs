namespace Exhibition.Social;

/// <summary>The assistant's sounds.</summary>
public enum AssistantSfx
{
    UserEnter = 0,
}
