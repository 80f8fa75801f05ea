/*
 * Has no members, so subscribers learn only that it was published.
 */
namespace Events;

public class DisableMarollaBannerMessage;
