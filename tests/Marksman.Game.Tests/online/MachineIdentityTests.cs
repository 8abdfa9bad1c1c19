/*
 * Pins how the device id comes about: Derive, given a machine id and a user name, is checked on
 * fixed inputs, and a DesktopDevice built as machine bound must return the value of the
 * parameterless Derive, whichever data folder it is given.
 */
namespace Marksman.Game.Tests.Online;

public class MachineIdentityTests
{
    [Fact]
    public void The_device_id_is_the_same_for_one_machine_and_user_and_differs_otherwise_and_hides_both()
    {
        var id = MachineIdentity.Derive("0f1e2d3c4b5a69788796a5b4c3d2e1f0", "anna");
        // A trailing newline must not change the id, so the text is trimmed before it is used.
        Assert.Equal(id, MachineIdentity.Derive("0f1e2d3c4b5a69788796a5b4c3d2e1f0\n", "anna"));
        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.NotEqual(id, MachineIdentity.Derive("0f1e2d3c4b5a69788796a5b4c3d2e1f0", "bert"));
        Assert.NotEqual(id, MachineIdentity.Derive("ffffffffffffffffffffffffffffffff", "anna"));
        Assert.DoesNotContain("anna", id);
        // A blank machine id gives null, not an id made from the user name alone.
        Assert.Null(MachineIdentity.Derive("  ", "anna"));
    }

    [Fact]
    public void A_machine_bound_device_keeps_its_id_when_the_data_folder_is_lost()
    {
        var first = Path.Combine(Path.GetTempPath(), "marksman-device-" + Guid.NewGuid().ToString("N")[..8]);
        var second = first + "-fresh";
        Directory.CreateDirectory(first);
        Directory.CreateDirectory(second);
        try
        {
            var a = new DesktopDevice(first, machineBound: true).DeviceUniqueIdentifier;
            var b = new DesktopDevice(second, machineBound: true).DeviceUniqueIdentifier;
            // Derive returns null on a host without a machine id, so what is expected depends on
            // where the test runs.
            if (MachineIdentity.Derive() is { } machine)
            {
                Assert.Equal(machine, a);
                Assert.Equal(a, b);
            }
            else Assert.NotEqual(a, b);   // no machine id here: each folder keeps an id of its own
            // Unless it is machine bound, the id belongs to the folder: two folders on one machine
            // differ.
            Assert.NotEqual(new DesktopDevice(first).DeviceUniqueIdentifier, new DesktopDevice(second).DeviceUniqueIdentifier);
        }
        finally
        {
            Directory.Delete(first, true);
            Directory.Delete(second, true);
        }
    }
}
