using Qmx.Client.Tests.Support;
using Qmx.ContentArt;
using Qmx.GameServer.Demo;
using Qmx.Shell.Components;

namespace Qmx.Client.Tests;

/// <summary>
/// The prize wheel's picture against its spin: for every sector the server can choose, the sector the
/// lobby's wheel comes to rest under the pointer carries that sector's prize in the drawn picture.
/// </summary>
public sealed class PrizeWheelPictureTests
{
    [Fact]
    public void Every_server_sector_lands_under_the_pointer_on_the_picture_sector_showing_its_prize()
    {
        using var server = DemoServer.Start();
        using var lobby = new LobbyDriver(server.Port);
        lobby.WaitForRooms();
        lobby.Click("lobby/Wheel");
        lobby.StepUntil(() => lobby.Active("wheel"), "the wheel opened");
        var wheel = lobby.Find("wheel/Panel/Wheel")!.GetComponent<AnimLucky>()!;

        var landed = new List<string>();
        for (int sector = 1; sector <= 12; sector++)
        {
            // The server's answer, as the script hands it to the wheel.
            wheel.StartClick(sector);
            lobby.StepUntil(() => !wheel.IsSpinning, $"the wheel came to rest on sector {sector}");
            int lit = Assert.Single(Enumerable.Range(0, 12), k => lobby.Active($"wheel/Panel/Wheel/Lights/L{k}"));
            if (TablePictures.WheelPrizes[lit] != PrizeWheel.Sectors[sector - 1].Prize)
                landed.Add($"sector {sector} ({PrizeWheel.Sectors[sector - 1].Prize}) rests on picture sector {lit}, which shows {TablePictures.WheelPrizes[lit]}");
        }
        Assert.Empty(landed);
        lobby.AssertNoErrors();
    }
}
