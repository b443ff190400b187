# The seeded timeline dealt into two columns, a swipe that brings its next page, and the market's sets on
# sale, all from the local service.
#! args --demo-lists
timeout 90
wait-log lists demo: page 0
tap-text Timeline
wait-log lists demo: timeline page 0
wait-still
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
wait-still
shot timeline-next-page.png
tap-text Market
wait-log lists demo: market shown
wait-still
shot market.png
quit
