namespace Exhibition.Stage;

/// <summary>A prop of the hall that takes the back-end record matched to its place.</summary>
public interface IThemePropInstaller<in U>
{
    void Setup(U record);
}
