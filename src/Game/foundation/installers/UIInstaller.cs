using Autofac;
using Engine.Core;
using Engine.Di;
using Halvrick.UISystem;

namespace Halvrick.Installers;

/// <summary>Makes the window provider from its template when the root container is built; it lives for the whole run.</summary>
public sealed class UIInstaller(Template windowsProviderTemplate) : Installer
{
    public override void InstallBindings(ContainerBuilder builder) =>
        builder.BindTemplateComponent<UIWindowsProvider>(windowsProviderTemplate).AsSelf().Eager();
}
