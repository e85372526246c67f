using Flagfall.Engine;
using Flagfall.Publisher.Vendors;

namespace Flagfall.Publisher.Tests.Ads;

/// <summary>Subscriptions made where no runtime is current belong to every runtime: these tests run alone.</summary>
[CollectionDefinition(nameof(AdEventSubscriptionTests), DisableParallelization = true)]
public sealed class AdEventSubscriptionCollection;
