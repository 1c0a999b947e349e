using Autofac;
using Exhibition.App;
using Exhibition.Engine.Scenes;
using Exhibition.Ui;

namespace Exhibition.Stage;

/// <summary>
/// What fills the hall from the back end's records: the booths' and theme props' services, their parts, and
/// the screens that open from them (stand view, picture viewer, visitors' cards). The views are made when
/// they are first needed; the stand view with the other screens of the stage.
/// </summary>
public sealed class HallContentBinding : IStageBuilder
{
    public void InstallBindings(ContainerBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        builder.Register(c => new HoverHint(c.Resolve<Wrapper<NotifcationController>>(), c.ResolveOptional<MouseCursorController>())).SingleInstance();
        builder.RegisterType<HallOpener>().SingleInstance();
        builder.RegisterType<BoothServices>().SingleInstance();
        builder.RegisterType<StandServices>().SingleInstance();

        // Parts made for each booth and prop as the hall is built.
        builder.RegisterType<BoothStand>();
        builder.RegisterType<CompanyWebsite>();
        builder.RegisterType<CompayBio>();
        builder.RegisterType<StaffLight>();
        builder.RegisterType<ThemeBannerController>();
        builder.RegisterType<ThemeImageController>();

        builder.Register(c => PictureViewerTemplate.Build(c.Resolve<Scene>(), c.Resolve<UiFactory>(), c.Resolve<HallKit>().Palette.Picture.MainTexture!)).SingleInstance();
        builder.RegisterComponentOnNewObject<PictureViewerController>();
        builder.Register(c =>
        {
            var view = VisitorCardsViewTemplate.Build(c.Resolve<Scene>(), c.Resolve<UiFactory>());
            view.SceneObject.SetActive(false);
            return view;
        }).SingleInstance();
        builder.RegisterComponentOnNewObject<VisitorCardsController>();
        builder.RegisterComponentOnNewObject<StaffPresence>();
    }

    public IEnumerable<float> Build(Scene scene, Engine.Objects.Transform root, ILifetimeScope container) => [];
}
