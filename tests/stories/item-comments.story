# A made item's comments, reached from the home room: the explore panel dragged up to Kiki's design from the street
# (her card of kind "Item", not her outfit's), opened on "CustomizedItem View"; its comments read, one liked, the comment menu, a writer blocked (both rows
# hide), one reported with a reason; then the page's flag menu reports the item and the page closes.
# Points are canvas units, y up from the bottom.
#! after first-start.story
#! window 450x800
timeout 90
wait-scene 05 World
wait-text Welcome to Lumvex
wait-screen MyRoom View
tap-text Next
wait-text Spring outfit event
tap-text Close
wait-text Gift box
wait-still
tap-text OK
wait-still
tap-name Handle
wait-text Got it
tap-text Got it
wait-still
drag-until-name-near Item Kiki 375 250 375 1100 0.3 150
wait-still
tap-name-near Item Kiki
wait-screen CustomizedItem View
wait-log CustomizedItem View:
wait-still
tap-text Comments 5
wait-text I want this one too!
wait-still
# The first row's heart.
tap 250 823
wait-log comment/like
wait-still
shot comments.png
# The first row's menu: another's comment, so edit and delete are off.
tap 668 1000
wait-text Block the writer
wait-still
shot comment-menu.png
tap-text Block the writer
wait-still
# The second row's menu.
tap 668 705
wait-text Report comment
wait-still
tap-text Report comment
wait-text Harassment or bullying
tap-text Harassment or bullying
wait-still
shot report-menu.png
tap-name OK
wait-log operation/report
wait-still
shot comments-hidden.png
tap-text Comments 5
wait-still
tap 662 300
wait-text About this content
wait-still
shot flag-menu.png
tap-text Report
wait-text Spam or advertising
tap-text Spam or advertising
wait-still
tap-name OK
wait-log operation/report
wait-text What's new
wait-still
shot comments-flagged.png
quit
