/*
 * Checks that DeviceLanguage.FromName turns a language tag, a POSIX locale with an encoding suffix
 * or a plain English name into the English language name.
 */
using Tallyfoss.Engine.Localization;

namespace Tallyfoss.Engine.Tests.Localization;

public class DeviceLanguageTests
{
    [Theory]
    [InlineData("vi-VN", "Vietnamese")]
    [InlineData("zh_CN.UTF-8", "Chinese")]
    [InlineData("pt-BR", "Portuguese")]
    [InlineData("Japanese", "Japanese")]
    [InlineData("ko-KR", "Korean")]
    public void Device_language_names_match_the_table_languages(string system, string expected) =>
        Assert.Equal(expected, DeviceLanguage.FromName(system));
}
