# The kit's cards below the widgets page's first screen, scrolled to and used as a user would: the follow and
# sort buttons, the category tabs, the lamp switch and the switch that follows it, the lift's knob, the photo
# that pans only once zoomed, the card that glides in and closes on a touch outside it, and the scene sprite.
#! args --gallery
#! window 450x800
timeout 90
wait-scene Gallery
wait-text Touch ›
# Drags on the page's side margin scroll the page, not a card's own list.
drag-until-text "Follow 팔로우" 16 400 16 1000 0.5
shot gallery-kit.png
tap-text Follow 팔로우
wait-text Following ✓
tap-text Sort: Hot 인기
wait-text Sort: New 新着
tap-text Sort: New 新着
wait-text Sort: Pick 추천
tap-text Skirts
wait-still
shot gallery-kit-tapped.png
# Down to the page's end, where the cards stand at fixed places.
drag-until-text "Drawn by a scene camera" 16 200 16 900 0.5
drag 16 100 16 900 0.4
wait-still
tap-name Lights Switch
wait-still
# The knob rises to the top of its track; the balloon follows and the arrow lights.
drag 104 812 104 920 0.6
wait-still
# The photo is not zoomed: a drag on it moves neither the photo nor the page.
drag 200 512 300 450 0.4
tap-name Play Sprite
wait-text Frame 8 / 8 · End
tap-name Open Card
wait-text Tap outside to close
wait-still
shot gallery-kit-used.png
# A touch outside the card sends it back down.
tap-name Rewind Sprite
wait-text Frame 1 / 8 · End
wait-still
shot gallery-kit-closed.png
quit
