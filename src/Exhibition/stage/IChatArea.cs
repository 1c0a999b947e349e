namespace Exhibition.Stage;

/// <summary>A conversation area of the hall: the local visitor enters after staying inside it, and exits on leaving.</summary>
public interface IChatArea
{
    void Enter();

    void Exit();
}
