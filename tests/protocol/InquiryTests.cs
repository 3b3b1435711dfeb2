/*
 * Checks the mail forms that GetMailTextResponse builds, from the server's answer and for offline
 * use, and the mailto address that opening one produces. Read initializes a response straight from
 * a map, without any transport, and Answer supplies a map with a single form. Opener stands in for
 * the native platform and records each URL it gets, so NativeUtil.Use has to install it before a
 * form is opened.
 */
using Sorvell.Protocol.Inquiry;
using Vantor.Transport;

namespace Sorvell.Protocol.Tests;

public sealed class InquiryTests
{
    sealed class Opener : INativePlatform
    {
        public List<string> Opened { get; } = [];

        /// <summary>
        /// Accepts each URL, so a false result from a form's OpenUrl cannot stem from the platform.
        /// </summary>
        public bool OpenUrl(string url)
        {
            Opened.Add(url);
            return true;
        }

        public void SetClipboard(string text) { }
    }

    static GetMailTextResponse Read(OrderedDictionary<string, object?> body)
    {
        var response = new GetMailTextResponse();
        response.Initialize(body, 200);
        return response;
    }

    /// <summary>
    /// Holds one entry in text_map, which is why the tests can call Single on MailForms.
    /// </summary>
    static OrderedDictionary<string, object?> Answer(string address, OrderedDictionary<string, object?> form) => new()
    {
        ["address"] = address,
        ["text_map"] = new OrderedDictionary<string, object?> { ["bug"] = form },
    };

    [Fact]
    public void A_form_without_subject_or_body_opens_with_both_empty()
    {
        using var w = new ProtocolWorld();
        var opener = new Opener();
        NativeUtil.Use(w.Transport.World, opener);

        var form = Read(Answer("help@example.org", new() { ["button"] = "不具合" })).MailForms.Single();

        Assert.True(form.OpenUrl());
        // Missing subject and body still appear in the address, as empty values.
        Assert.Equal(["mailto:help@example.org?subject=&body="], opener.Opened);
        Assert.Equal("不具合", form.Button);
    }

    /// <summary>
    /// The addresses are two recipients joined by a comma, one that brings its own query with a cc,
    /// and a file path. For each, OpenUrl returns false and nothing reaches the platform.
    /// </summary>
    [Theory]
    [InlineData("a@example.org,b@example.org")]
    [InlineData("help@example.org?cc=x@example.org")]
    [InlineData("/bin/sh")]
    public void An_address_from_the_server_that_is_not_one_plain_address_is_not_opened(string address)
    {
        using var w = new ProtocolWorld();
        var opener = new Opener();
        NativeUtil.Use(w.Transport.World, opener);

        var form = Read(Answer(address, new() { ["subject"] = "件名", ["body"] = "本文" })).MailForms.Single();

        Assert.False(form.OpenUrl());
        Assert.Empty(opener.Opened);
    }

    [Fact]
    public void An_answer_without_an_address_cannot_be_read()
    {
        using var w = new ProtocolWorld();

        // The missing address shows up as a status on the response; Initialize does not throw.
        Assert.Equal(Sorvell.Data.Settings.AppStatus.Code.UnknownError,
            Read(new() { ["text_map"] = new OrderedDictionary<string, object?>() }).AppStatusCode);
    }

    [Fact]
    public void The_offline_form_holds_exactly_two_empty_lines()
    {
        using var w = new ProtocolWorld();

        var form = GetMailTextResponse.MailForm.CreateOfflineMailForm("問い合わせ", "件名");

        var lines = form.Body!.Split(Environment.NewLine);
        // The last piece after splitting is left out, so a body that ends in a line break does not
        // count as having a third empty line.
        Assert.Equal(2, lines.SkipLast(1).Count(l => l.Length == 0));
        Assert.Contains(AccountService.SharedInstance.GetOrCreateAccount(), form.Body, StringComparison.Ordinal);
    }
}
