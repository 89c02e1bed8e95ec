using MergeBattle.Engine;

namespace Tamsel.SDK;

/// <summary>Marks the object that carries the app-open ads; <see cref="AppOpenAdManager"/> does the work.</summary>
public class AppOpenAdLauncher : Component
{
}
