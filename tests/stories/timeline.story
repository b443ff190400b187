# The seeded timeline dealt into two columns, a swipe that brings its next page, and the market's sets on
# sale, all from the local service.
#! args --demo-lists
timeout 90
wait-log lists demo: page 0
tap-text Timeline
wait-log lists demo: timeline page 0
wait 2.5
shot timeline.png
drag 375 300 375 1200 0.3
drag 375 300 375 1200 0.3
drag 375 300 375 1200 0.3
drag 375 300 375 1200 0.3
drag 375 300 375 1200 0.3
drag 375 300 375 1200 0.3
drag 375 300 375 1200 0.3
drag 375 300 375 1200 0.3
drag 375 300 375 1200 0.3
drag 375 300 375 1200 0.3
wait 2
wait 1.5
shot timeline-next-page.png
tap-text Market
wait-log lists demo: market shown
wait 2.5
shot market.png
quit
