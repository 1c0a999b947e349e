using Autofac;

namespace Exhibition.Stage;

/// <summary>The stage's one <see cref="HallKit"/>, bound by whichever hall builder comes first.</summary>
public static class HallKitBinding
{
    public static void Register(ContainerBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        builder.RegisterType<HallKit>().SingleInstance().IfNotRegistered(typeof(HallKit));
    }
}
