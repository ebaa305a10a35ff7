using Modules.Patterns;

namespace Game.Tests.Core;

[Collection(GlobalState.Name)]
public class SingletonTests
{
    private sealed class Fragile
    {
        public static bool Broken = true;

        public Fragile()
        {
            if (Broken) throw new InvalidDataException("settings are bad");
        }
    }

    [Fact]
    public void AFailingConstructorRaisesItsOwnErrorAndIsRetriedLater()
    {
        Singleton<Fragile>.ResetForTests();
        var e = Assert.Throws<InvalidDataException>(() => Singleton<Fragile>.Instance);
        Assert.Equal("settings are bad", e.Message);

        Fragile.Broken = false;
        var made = Singleton<Fragile>.Instance;
        Assert.Same(made, Singleton<Fragile>.Instance);
    }
}
