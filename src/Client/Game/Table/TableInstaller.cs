using Microsoft.Extensions.DependencyInjection;

namespace Game.Table;

/// <summary>Binds what every card table's glance pieces share: the seat names and the pause.</summary>
public static class TableInstaller
{
    public static void Install(IServiceCollection services)
    {
        services.AddSingleton<SeatNames>();
        services.AddSingleton<TablePause>();
    }
}
