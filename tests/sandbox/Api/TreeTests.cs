/*
 * Checks that Tree.IdList accepts both spellings of a list's key, reads numbers and numeric texts
 * alike, keeps an empty text as null, and gives an empty list for an absent key.
 */
namespace Sorvell.Sandbox.Tests.Api;

public sealed class TreeTests
{
    [Theory]
    [InlineData("card_ids")]
    [InlineData("card_ids[]")]
    public void A_list_of_ids_is_read_under_its_key_or_the_clients_list_name(string sentAs)
    {
        var tree = new Sorvell.Sandbox.Api.Tree(new OrderedDictionary<string, object?> { [sentAs] = new List<object?> { 1019L, "1020", "" } });
        Assert.Equal([1019, 1020, null], tree.IdList("card_ids"));
        Assert.Empty(tree.IdList("deck_ids"));
    }
}
