using Lanternfall.Server.Storage;

namespace Lanternfall.Server.Tests;

/// <summary>PostgreSQL's statements go out with numbered placeholders; only the placeholders change.</summary>
public sealed class PositionalSqlTests
{
    public static TheoryData<string, string, string[]> Texts => new()
    {
        { "SELECT 1", "SELECT 1", [] },
        { "SELECT a FROM t WHERE id = @id", "SELECT a FROM t WHERE id = $1", ["@id"] },
        // A name used twice is one parameter; the order is that of first use.
        { "UPDATE t SET c = c + @a WHERE id = @id AND c <= @max - @a", "UPDATE t SET c = c + $1 WHERE id = $2 AND c <= $3 - $1", ["@a", "@id", "@max"] },
        // A name that begins like another is its own.
        { "SELECT @u, @uid, @u_2", "SELECT $1, $2, $3", ["@u", "@uid", "@u_2"] },
        // Quoted text, quoted names, comments and casts are left as written.
        { "SELECT 'me@example.test', 'it''s @x', @y", "SELECT 'me@example.test', 'it''s @x', $1", ["@y"] },
        { "SELECT \"a@b\" FROM t WHERE c = @c", "SELECT \"a@b\" FROM t WHERE c = $1", ["@c"] },
        { "SELECT @a -- not @b\n, @c", "SELECT $1 -- not @b\n, $2", ["@a", "@c"] },
        { "SELECT /* @b */ @a::text", "SELECT /* @b */ $1::text", ["@a"] },
        // An @ that starts no name (an operator, part of a word) is not a placeholder.
        { "SELECT @ -5, x@y, @1", "SELECT @ -5, x@y, @1", [] },
        // An unclosed quote or comment runs to the end without a placeholder in it.
        { "SELECT @a, 'open @b", "SELECT $1, 'open @b", ["@a"] },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Placeholders_are_numbered_in_order_of_first_use_and_nothing_else_changes(string sql, string text, string[] names)
    {
        var rewritten = PositionalSql.Rewrite(sql);
        Assert.Equal(text, rewritten.Text);
        Assert.Equal(names, rewritten.Names);
    }
}
