/*
 * Checks that CryptoInt gives back the number put into it, keeps it scrambled in v under the key k
 * with a plain check copy in c, and reads as 0 once v and c disagree. The tests reach into these
 * fields directly, both to compare them and to tamper with them.
 */
using Kolvex;

namespace Framework.Tests.Persistence;

public class CryptoIntTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(-1)]
    [InlineData(123456789)]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    public void Holds_its_value_scrambled_with_a_check_copy(int value)
    {
        CryptoInt x = value;
        Assert.Equal(value, (int)x);
        Assert.Equal(value.ToString(), x.ToString());
        Assert.NotEqual(0, x.k);
        Assert.Equal(value, CryptoInt.Decrypt(x.v, x.k));
        Assert.Equal(value, x.c);

        var copy = x;
        Assert.Equal((x.k, x.v, x.c), (copy.k, copy.v, copy.c));
    }

    [Fact]
    public void Scramble_is_reversible_and_draws_new_keys()
    {
        var rnd = new Random(42);
        for (int i = 0; i < 1000; i++)
        {
            // The upper bound of Next is exclusive, so int.MaxValue is not drawn here; the cases
            // above cover it.
            int value = rnd.Next(int.MinValue, int.MaxValue), key = rnd.Next(int.MinValue, int.MaxValue);
            Assert.Equal(value, CryptoInt.Decrypt(CryptoInt.Encrypt(value, key), key));
        }

        var many = Enumerable.Range(0, 50).Select(_ => new CryptoInt(500)).ToList();
        // Keys are drawn at random and may repeat, so a few duplicates among the 50 are allowed.
        Assert.True(many.Select(c => c.k).Distinct().Count() > 45);
        Assert.True(many.Select(c => c.v).Distinct().Count() > 45);

        CryptoInt n = 41;
        int oldKey = n.k;
        n++;
        Assert.Equal(42, (int)n);
        Assert.NotEqual(oldKey, n.k);
    }

    [Fact]
    public void An_edited_value_reads_as_zero_and_increments_to_one()
    {
        CryptoInt editedValue = 900;
        // Flips one bit of the scrambled value, so it no longer decrypts to the check copy. The
        // second case changes the check copy instead.
        editedValue.v ^= 0x10;
        CryptoInt editedCheck = 900;
        editedCheck.c = 9999;

        foreach (var edited in new[] { editedValue, editedCheck })
        {
            Assert.Equal(0, (int)edited);
            var bumped = edited;
            // Counting goes on from the 0 that was read, not from the old 900, and the result is a
            // valid value again.
            bumped++;
            Assert.Equal(1, (int)bumped);
        }
    }
}
