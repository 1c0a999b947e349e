using Exhibition.Engine.Input;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Platform;

namespace Exhibition.App;

/// <summary>Quits the program in any frame in which Escape is held.</summary>
public sealed class Exit(IInputDevice input, IApplication application) : Component
{
    protected override void Update()
    {
        if (input.GetKey(Key.Escape))
        {
            application.Quit();
        }
    }
}
